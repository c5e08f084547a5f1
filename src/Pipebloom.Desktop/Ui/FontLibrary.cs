using System.Diagnostics;
using System.Globalization;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Logging;
using Raylib_cs;

namespace Pipebloom.Desktop.Ui;

/// <summary>
/// The fonts the UI draws with: the system's sans-serif TrueType faces found through fontconfig,
/// rasterised at a few sizes on demand; raylib's built-in font when none is found.
/// Needs an open window (a GL context); main thread only.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    // Rasterised sizes; a request is drawn from the nearest size at or above it, scaled down.
    private static readonly int[] Sizes = [18, 28, 40, 56, 80, 112, 160];

    private static readonly int[] Codepoints = BuildCodepoints();

    // Empty pixels round each glyph in the atlas, so that smooth filtering does not bleed one into the next.
    private const int GlyphPadding = 4;

    private readonly Dictionary<(bool Bold, int Size), Font> _loaded = [];
    private readonly string? _regularPath;
    private readonly string? _boldPath;

    public FontLibrary(Logger log, FontFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        _regularPath = files.Regular;
        _boldPath = files.Bold ?? _regularPath;
        if (_regularPath is null)
        {
            log.Warning("No TrueType font found through fontconfig; text uses the built-in font");
        }
    }

    public bool HasTrueType => _regularPath is not null;

    /// <summary>A font to draw text of <paramref name="pixelSize"/> pixels.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        var path = bold ? _boldPath : _regularPath;
        if (path is null)
        {
            return Raylib.GetFontDefault();
        }

        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }

        if (!_loaded.TryGetValue((bold, size), out var font))
        {
            font = Load(path, size) ?? Raylib.GetFontDefault();
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _loaded[(bold, size)] = font;
            StartupTrace.Mark(string.Create(CultureInfo.InvariantCulture, $"font loaded {(bold ? "bold" : "regular")} {size}"));
        }

        return font;
    }

    public void Dispose()
    {
        // raylib leaves its built-in font, which stands in for a face that would not load, alone.
        foreach (var font in _loaded.Values)
        {
            Raylib.UnloadFont(font);
        }

        _loaded.Clear();
    }

    /// <summary>
    /// Rasterises the face at <paramref name="size"/> pixels into one atlas as raylib's own loading
    /// does, with two savings: the atlas is cut off below its last row of glyphs (raylib sizes it to a
    /// power of two, up to half of it left empty), and the glyphs' own copies of their pixels, which
    /// only drawing text into an image on the processor reads, are let go once the atlas holds them.
    /// Null when the file cannot be read as a font.
    /// </summary>
    private static unsafe Font? Load(string path, int size)
    {
        // Read by raylib into memory of its own, freed straight after: the face is a few hundred
        // kilobytes, needed only while its glyphs are rasterised.
        var fileSize = 0;
        var file = Raylib.LoadFileData(path, ref fileSize);
        if (file is null)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (int* codepoints = Codepoints)
        {
            glyphs = Raylib.LoadFontData(file, fileSize, size, codepoints, Codepoints.Length, FontType.Default);
        }

        Raylib.UnloadFileData(file);
        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        var used = 0f;
        for (var i = 0; i < Codepoints.Length; i++)
        {
            used = MathF.Max(used, recs[i].Y + recs[i].Height);
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        var height = Math.Min(atlas.Height, (int)MathF.Ceiling(used) + GlyphPadding);
        if (height < atlas.Height)
        {
            Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
        }

        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Typographic punctuation and signs that labels use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212, 0x00D7]);
        return [.. list.Distinct()];
    }

    /// <summary>Asks fontconfig for the file of a pattern; null when fontconfig or the font is missing.</summary>
    internal static string? FindFont(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            var usable = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && usable && File.Exists(file) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

/// <summary>
/// The TrueType files of the system's sans-serif faces, regular and bold, as fontconfig finds them
/// (null where it finds none). Finding them starts two small programs, so it runs on a worker while
/// the window opens; any thread.
/// </summary>
internal sealed record FontFiles(string? Regular, string? Bold)
{
    public static FontFiles Find()
    {
        var files = new FontFiles(FontLibrary.FindFont("sans-serif"), FontLibrary.FindFont("sans-serif:bold"));
        StartupTrace.Mark("fonts found");
        return files;
    }
}
