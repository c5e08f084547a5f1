using System.Diagnostics;
using System.Globalization;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Logging;
using Raylib_cs;

namespace Pipebloom.Desktop.Ui;

/// <summary>
/// The fonts the UI draws with: the system's sans-serif TrueType faces found through fontconfig,
/// rasterised at a few sizes on workers while the window opens (see <see cref="FontsAhead"/>) and
/// made textures when first drawn; raylib's built-in font when none is found.
/// Needs an open window (a GL context); main thread only.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    // Rasterised sizes; a request is drawn from the nearest size at or above it, scaled down.
    internal static readonly int[] Sizes = [18, 28, 40, 56, 80, 112, 160];

    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(bool Bold, int Size), Font> _loaded = [];
    private readonly FontsAhead _ahead;
    private readonly string? _regularPath;
    private readonly string? _boldPath;

    /// <param name="ahead">The faces and what of them was rasterised ahead; the caller's still, to dispose after this.</param>
    public FontLibrary(Logger log, FontsAhead ahead)
    {
        ArgumentNullException.ThrowIfNull(ahead);
        _ahead = ahead;
        _regularPath = ahead.Files.Regular;
        _boldPath = ahead.Files.BoldOrRegular;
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
            font = _ahead.Take(bold, size)?.Upload() ?? Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _loaded[(bold, size)] = font;
            StartupTrace.Mark(string.Create(CultureInfo.InvariantCulture, $"font loaded {(bold ? "bold" : "regular")} {size}"));
        }

        return font;
    }

    public void Dispose()
    {
        foreach (var font in _loaded.Values)
        {
            Raylib.UnloadFont(font);
        }

        _loaded.Clear();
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
    /// <summary>The file bold text is drawn from: the bold face, else the regular one.</summary>
    public string? BoldOrRegular => Bold ?? Regular;

    public static FontFiles Find()
    {
        var files = new FontFiles(FontLibrary.FindFont("sans-serif"), FontLibrary.FindFont("sans-serif:bold"));
        StartupTrace.Mark("fonts found");
        return files;
    }
}

/// <summary>
/// The faces of <see cref="FontFiles"/> rasterised at the sizes of <see cref="FontLibrary"/> that
/// screens' text mostly comes in (up to <see cref="LargestAhead"/>; a larger one is rasterised when
/// first drawn), each on a worker, so that the first frame's text only waits for its atlases'
/// upload. They are started as the window begins to open, when the other start-up work is done
/// with the workers. A size the main thread takes is its; what is never taken is freed on disposal.
/// </summary>
internal sealed class FontsAhead : IDisposable
{
    /// <summary>
    /// The largest size rasterised ahead: the loading screen's title is drawn at 80 or 112 as the
    /// window's size has it; the largest size's atlases are 8 MB a face, for titles a run may never show.
    /// </summary>
    public const int LargestAhead = 112;

    private readonly Dictionary<(bool Bold, int Size), Task<FontRaster?>> _rasters = [];

    public FontsAhead(FontFiles files) => Files = files;

    public FontFiles Files { get; }

    /// <summary>Main thread, once: starts rasterising the faces.</summary>
    public void Start()
    {
        foreach (var bold in new[] { false, true })
        {
            if ((bold ? Files.BoldOrRegular : Files.Regular) is not { } path)
            {
                continue;
            }

            foreach (var size in FontLibrary.Sizes.Where(size => size <= LargestAhead))
            {
                _rasters[(bold, size)] = Task.Run(() =>
                {
                    var raster = FontRaster.Rasterise(path, size, FontLibrary.Codepoints);
                    StartupTrace.Mark(FontRaster.Step(bold, size, raster));
                    return raster;
                });
            }
        }
    }

    /// <summary>Main thread: the face at that size, waited for; null when it was not rasterised ahead, or was taken already.</summary>
    public FontRaster? Take(bool bold, int size) =>
        _rasters.Remove((bold, size), out var raster) ? raster.GetAwaiter().GetResult() : null;

    public void Dispose()
    {
        foreach (var raster in _rasters.Values)
        {
            raster.GetAwaiter().GetResult()?.Dispose();
        }

        _rasters.Clear();
    }
}
