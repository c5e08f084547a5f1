using System.Buffers.Binary;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Pipebloom.Desktop;

/// <summary>
/// <c>icons --out DIR</c>: paints the game's icon at every size a desktop asks for and writes
/// <c>pipebloom-N.png</c> for each N of <see cref="AppIcon.Sizes"/>, and <c>pipebloom.ico</c> for
/// Windows, into DIR (made when missing). The packages take their icons from here. No window is opened.
/// </summary>
internal static class IconsCommand
{
    public const string Name = "icons";
    public const string OutName = "--out";
    public const string IconName = "pipebloom";

    /// <summary>The sizes the Windows icon holds; Windows scales from the nearest for any other.</summary>
    public static readonly IReadOnlyList<int> IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    public static string PngName(int size) => $"{IconName}-{size}.png";

    public static string IcoName => IconName + ".ico";

    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            Directory.CreateDirectory(folder);
            var pngs = AppIcon.Sizes.Select(size => (Size: size, Png: EncodePng(AppIcon.Paint(size)))).ToList();
            foreach (var (size, png) in pngs)
            {
                File.WriteAllBytes(Path.Combine(folder, PngName(size)), png);
            }

            File.WriteAllBytes(Path.Combine(folder, IcoName), Ico(pngs.Where(p => IcoSizes.Contains(p.Size)).ToList()));
            output.WriteLine($"Wrote {pngs.Count} icons and {IcoName} to {Path.GetFullPath(folder)}");
            return ExitCodes.Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Pipebloom: the icons cannot be written to '{folder}': {ex.Message}");
            return ExitCodes.Failure;
        }
    }

    /// <summary>The picture as a PNG file's bytes, by raylib's encoder.</summary>
    public static unsafe byte[] EncodePng(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        fixed (byte* pixels = picture.Pixels)
        fixed (byte* type = ".png\0"u8)
        {
            var image = new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var length = 0;
            var data = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
            if (data is null || length <= 0)
            {
                throw new IOException($"the {picture.Width} px icon could not be encoded as PNG");
            }

            try
            {
                return new ReadOnlySpan<byte>(data, length).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
    }

    /// <summary>
    /// A Windows icon file holding each PNG as it is (Windows reads PNG entries since Vista): the
    /// six-byte header, a sixteen-byte entry per image (a side of 256 is written as 0), then the images.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        const int header = 6, entry = 16;
        var offset = header + entry * images.Count;
        var file = new byte[offset + images.Sum(i => i.Png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], checked((ushort)images.Count));
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            var e = span.Slice(header + entry * i, entry);
            e[0] = (byte)(size % 256);
            e[1] = (byte)(size % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return file;
    }
}
