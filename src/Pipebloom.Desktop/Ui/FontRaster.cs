using System.Globalization;
using Pipebloom.Engine.Hosting;
using Raylib_cs;

namespace Pipebloom.Desktop.Ui;

/// <summary>
/// One face at one size rasterised into memory, as raylib's LoadFontEx does it but without the
/// texture: the glyphs, their places in the atlas, and the atlas picture. Rasterising is the slow
/// part of loading a font and needs no window, so it runs on a worker while the window opens; the
/// main thread then only uploads the atlas (<see cref="Upload"/>). Disposing frees what was never
/// uploaded.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    // raylib's padding round each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count;
    private readonly int _size;

    private FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _count = count;
        _size = size;
    }

    /// <summary>Any thread: the face in <paramref name="path"/> rasterised at <paramref name="size"/> pixels, or null when raylib cannot read it.</summary>
    public static FontRaster? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

        // As LoadFontEx leaves them: each glyph's picture cut from the atlas, with its alpha.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new FontRaster(glyphs, recs, atlas, codepoints.Length, size);
    }

    /// <summary>Main thread, with a window open, once: the font with its atlas as a texture; the font owns everything from here.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is null)
        {
            return;
        }

        Raylib.UnloadImage(_atlas);
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }

    /// <summary>The atlas's size in pixels.</summary>
    public (int Width, int Height) AtlasSize => (_atlas.Width, _atlas.Height);

    /// <summary>The trace's words for a face and size rasterised: "font rasterised bold 80", with the atlas's size after it when there is one.</summary>
    public static string Step(bool bold, int size, FontRaster? raster) =>
        string.Create(CultureInfo.InvariantCulture, $"font rasterised {(bold ? "bold" : "regular")} {size}{(raster is null ? "" : $" {raster.AtlasSize.Width}x{raster.AtlasSize.Height}")}");
}
