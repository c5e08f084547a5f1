using System.Runtime.InteropServices;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Pipebloom.Desktop.Platform;

/// <summary>
/// The window's icon: the game's icon painted at a few sizes on a worker thread while the window
/// opens, then handed to the window, which lets the window manager pick the size it shows.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The sizes the window offers; title bars and task switchers use 16 to 64, docks up to 128.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 32, 48, AppIcon.WindowSize, 128];

    /// <summary>Starts painting the window's icons.</summary>
    public static Task<Picture[]> PaintAhead() => Task.Run(() => Sizes.Select(AppIcon.Paint).ToArray());

    /// <summary>Sets the painted icons as the open window's; raylib copies the pixels.</summary>
    public static unsafe void Set(Task<Picture[]> painting)
    {
        ArgumentNullException.ThrowIfNull(painting);
        var pictures = painting.GetAwaiter().GetResult();
        var handles = pictures.Select(p => GCHandle.Alloc(p.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[pictures.Length];
            for (var i = 0; i < pictures.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                handle.Free();
            }
        }
    }
}
