using System.Numerics;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Raylib_cs;
using EngineColor = Pipebloom.Engine.Color;
using UiImage = Pipebloom.Engine.Ui.Image;
using UiRect = Pipebloom.Engine.Ui.Rect;

namespace Pipebloom.Desktop.Ui;

/// <summary>
/// Draws the engine's UI over the 3D scene: every visible graphic of every canvas, back to front,
/// as the engine's draw list gives them. Pictures become textures once (again when their version
/// changes). Main thread, between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class UiRenderer(FontLibrary fonts) : IDrawPass, IDisposable
{
    private const float LineSpacing = 1.18f;

    private readonly Dictionary<Picture, (Texture2D Texture, int Version, bool Tiled)> _textures = [];
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Vector2> _fan = [];
    private readonly Dictionary<Text, TextLayout> _layouts = [];

    // The font size each shrink-to-fit label is drawn at; an entry goes with its label.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, FitEntry> _fitted = new();
    private readonly List<Text> _stale = [];
    private readonly DrawLedger _ledger = new();
    private int _frame;
    private bool _noted;

    /// <summary>Takes the frame's draw list and reports each item whose look or place changed since the last frame.</summary>
    public void Note(GameEngine engine, FrameDamage damage)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _items.Clear();
        engine.Ui.GetDrawItems(_items);
        _noted = true;
        _ledger.Begin();
        foreach (var item in _items)
        {
            _ledger.Add(item.Graphic, KeyOf(item), BoundsOf(item));
        }

        _ledger.End(damage);
    }

    public void Draw(GameEngine engine)
    {
        _frame++;
        if (!_noted)
        {
            _items.Clear();
            engine.Ui.GetDrawItems(_items);
        }

        _noted = false;
        if (_items.Count == 0)
        {
            _layouts.Clear();
            return;
        }

        // Radial fills are fans whose winding depends on their direction.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var item in _items)
        {
            switch (item.Graphic)
            {
                case UiImage image:
                    DrawImage(image, item);
                    break;
                case RawImage raw:
                    DrawPicture(raw.Texture, item.ScreenRect, raw.UvRect, item.Color, Rotation(raw));
                    break;
                case Text text:
                    DrawText(text, item);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        ForgetUnseenLayouts();
    }

    public void Dispose()
    {
        foreach (var (texture, _, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
        fonts.Dispose();
    }

    /// <summary>A hash of everything that decides an item's pixels.</summary>
    private static int KeyOf(UiDrawItem item)
    {
        var key = new HashCode();
        key.Add(item.ScreenRect);
        key.Add(item.PixelScale);
        key.Add(item.Color);
        key.Add(item.Graphic.Transform.Right);
        switch (item.Graphic)
        {
            case UiImage image:
                key.Add(image.Picture);
                key.Add(image.Picture?.Version);
                key.Add(image.Type);
                key.Add(image.FillMethod);
                key.Add(image.FillAmount);
                key.Add(image.FillClockwise);
                key.Add(image.PreserveAspect);
                break;
            case RawImage raw:
                key.Add(raw.Texture);
                key.Add(raw.Texture?.Version);
                key.Add(raw.UvRect);
                break;
            case Text text:
                key.Add(text.Content);
                key.Add(text.FontSize);
                key.Add(text.Alignment);
                key.Add(text.Wrap);
                key.Add(text.ShrinkToFit);
                key.Add(text.Bold);
                break;
        }

        return key.ToHashCode();
    }

    /// <summary>
    /// Where an item's pixels may fall: its rectangle, turned with it, and for words the lines as
    /// they are laid out (a line wider than its rectangle spills over it) with room for the glyphs'
    /// overhang.
    /// </summary>
    private UiRect BoundsOf(UiDrawItem item)
    {
        var rect = item.ScreenRect;
        if (item.Graphic is Text text && Placed(text, item) is { } placed)
        {
            var widest = placed.Layout.Lines.Max(l => l.Width);
            var left = MathF.Min(rect.X, rect.X + (rect.Width - widest) * text.HorizontalAlignment);
            var right = MathF.Max(rect.X + rect.Width, left + widest);
            var pad = placed.PixelSize * 0.3f;
            var bottom = placed.Top + placed.LineHeight * (placed.Layout.Lines.Count - 1) + placed.PixelSize;
            rect = new UiRect(left - pad, MathF.Min(rect.Y, placed.Top) - pad, right - left + 2f * pad, MathF.Max(rect.Y + rect.Height, bottom) - MathF.Min(rect.Y, placed.Top) + 2f * pad);
        }

        if (MathF.Abs(Rotation(item.Graphic)) > 0.01f)
        {
            // Turned about its centre, a rectangle stays within the circle through its corners.
            var radius = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height) / 2f;
            var centreX = rect.X + rect.Width / 2f;
            var centreY = rect.Y + rect.Height / 2f;
            rect = new UiRect(centreX - radius, centreY - radius, 2f * radius, 2f * radius);
        }

        return rect;
    }

    /// <summary>The on-screen turn of an element, clockwise in degrees as raylib wants it.</summary>
    private static float Rotation(Component graphic)
    {
        var right = graphic.Transform.Right;
        return -MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
    }

    private void DrawImage(UiImage image, UiDrawItem item)
    {
        var rect = image.GetContentRect(item.ScreenRect);
        var rotation = Rotation(image);
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, item.Color);
            return;
        }

        if (image.Type == ImageType.Sliced && image.Picture is { SliceBorder: > 0 } sliced)
        {
            DrawSliced(sliced, rect, item.PixelScale, item.Color);
            return;
        }

        if (image.Type == ImageType.Filled)
        {
            var (part, uv) = image.GetLinearFill(rect);
            DrawPicture(image.Picture, part, uv, item.Color, rotation);
            return;
        }

        DrawPicture(image.Picture, rect, new UiRect(0f, 0f, 1f, 1f), item.Color, rotation);
    }

    private void DrawPicture(Picture? picture, UiRect dest, UiRect uv, EngineColor color, float rotation)
    {
        if (dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }

        // Rotation turns the element about its centre.
        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        var target = new Rectangle(centre.X, centre.Y, dest.Width, dest.Height);
        var origin = new Vector2(dest.Width / 2f, dest.Height / 2f);
        if (picture is null)
        {
            Raylib.DrawRectanglePro(target, origin, rotation, RaylibColors.From(color));
            return;
        }

        var texture = TextureOf(picture, tiled: uv.X < 0f || uv.Y < 0f || uv.X + uv.Width > 1f || uv.Y + uv.Height > 1f);
        var source = new Rectangle(uv.X * picture.Width, uv.Y * picture.Height, uv.Width * picture.Width, uv.Height * picture.Height);
        Raylib.DrawTexturePro(texture, source, target, origin, rotation, RaylibColors.From(color));
    }

    /// <summary>Nine parts: unstretched corners (scaled with the canvas), edges stretched one way, the middle both.</summary>
    private void DrawSliced(Picture picture, UiRect rect, Vector2 pixelScale, EngineColor color)
    {
        var texture = TextureOf(picture);
        var tint = RaylibColors.From(color);
        float b = picture.SliceBorder;
        var bx = MathF.Min(b * pixelScale.X, rect.Width / 2f);
        var by = MathF.Min(b * pixelScale.Y, rect.Height / 2f);
        float[] srcX = [0f, b, picture.Width - b, picture.Width];
        float[] srcY = [0f, b, picture.Height - b, picture.Height];
        float[] dstX = [rect.X, rect.X + bx, rect.X + rect.Width - bx, rect.X + rect.Width];
        float[] dstY = [rect.Y, rect.Y + by, rect.Y + rect.Height - by, rect.Y + rect.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var source = new Rectangle(srcX[col], srcY[row], srcX[col + 1] - srcX[col], srcY[row + 1] - srcY[row]);
                var dest = new Rectangle(dstX[col], dstY[row], dstX[col + 1] - dstX[col], dstY[row + 1] - dstY[row]);
                if (dest.Width > 0f && dest.Height > 0f)
                {
                    Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
                }
            }
        }
    }

    private void DrawRadial(UiImage image, UiRect rect, EngineColor color)
    {
        _fan.Clear();
        image.GetRadialFillPolygon(rect, _fan);
        if (_fan.Count < 3)
        {
            return;
        }

        var tint = RaylibColors.From(color);
        var texture = image.Picture is { } picture ? TextureOf(picture) : (Texture2D?)null;
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < _fan.Count - 1; i++)
        {
            Vertex(_fan[0]);
            Vertex(_fan[i]);
            Vertex(_fan[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawText(Text text, UiDrawItem item)
    {
        if (Placed(text, item) is not { } placed)
        {
            return;
        }

        var rect = item.ScreenRect;
        var tint = RaylibColors.From(item.Color);
        for (var i = 0; i < placed.Layout.Lines.Count; i++)
        {
            var (line, width) = placed.Layout.Lines[i];
            var x = rect.X + (rect.Width - width) * text.HorizontalAlignment;
            Raylib.DrawTextEx(placed.Font, line, new Vector2(MathF.Round(x), MathF.Round(placed.Top + i * placed.LineHeight)), placed.PixelSize, placed.Spacing, tint);
        }
    }

    /// <summary>How a label's words are laid out in its item's rectangle; null when nothing would show.</summary>
    private PlacedText? Placed(Text text, UiDrawItem item)
    {
        if (string.IsNullOrEmpty(text.Content))
        {
            return null;
        }

        var pixelSize = text.FontSize * item.PixelScale.Y;
        if (pixelSize < 1f)
        {
            return null;
        }

        var rect = item.ScreenRect;
        if (text.ShrinkToFit)
        {
            pixelSize = FittedSize(text, pixelSize, rect.Width);
        }

        var font = fonts.Get(text.Bold, pixelSize);
        var spacing = pixelSize / 40f;
        var layout = LayOut(text, font, pixelSize, spacing, rect.Width);

        var lineHeight = pixelSize * LineSpacing;
        var blockHeight = lineHeight * (layout.Lines.Count - 1) + pixelSize;

        // Vertical alignment 0 is the bottom of the rect (the UI's y points up), 1 the top.
        var top = rect.Y + (rect.Height - blockHeight) * (1f - text.VerticalAlignment);
        return new PlacedText(font, pixelSize, spacing, layout, top, lineHeight);
    }

    private sealed record PlacedText(Font Font, float PixelSize, float Spacing, TextLayout Layout, float Top, float LineHeight);

    /// <summary>
    /// The size at which the widest line of <paramref name="text"/> fits <paramref name="width"/>:
    /// <paramref name="size"/> when it fits already. Measured once for each content, size and width.
    /// </summary>
    private float FittedSize(Text text, float size, float width)
    {
        if (_fitted.TryGetValue(text, out var fit) && fit.Matches(text.Content, size, width))
        {
            return fit.Fitted;
        }

        var font = fonts.Get(text.Bold, size);
        var widest = text.Content.Split('\n').Max(line => Raylib.MeasureTextEx(font, line, size, size / 40f).X);
        var fitted = widest > width && widest > 0f ? MathF.Max(1f, MathF.Floor(size * width / widest)) : size;
        _fitted.AddOrUpdate(text, new FitEntry(text.Content, size, width, fitted));
        return fitted;
    }

    /// <summary>
    /// Splits the text into measured lines, at its line breaks and, where wrapping is on, at spaces.
    /// Kept while text, size and width stay the same, so steady labels cost no work per frame.
    /// </summary>
    private TextLayout LayOut(Text text, Font font, float size, float spacing, float width)
    {
        if (_layouts.TryGetValue(text, out var cached) && cached.Matches(text, size, width))
        {
            cached.SeenFrame = _frame;
            return cached;
        }

        var layout = new TextLayout(text.Content, text.Wrap, size, width) { SeenFrame = _frame };
        foreach (var paragraph in text.Content.Split('\n'))
        {
            var whole = Raylib.MeasureTextEx(font, paragraph, size, spacing).X;
            if (!text.Wrap || whole <= width)
            {
                layout.Lines.Add((paragraph, whole));
                continue;
            }

            var line = "";
            var lineWidth = 0f;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                var candidateWidth = Raylib.MeasureTextEx(font, candidate, size, spacing).X;
                if (line.Length > 0 && candidateWidth > width)
                {
                    layout.Lines.Add((line, lineWidth));
                    line = word;
                    lineWidth = Raylib.MeasureTextEx(font, word, size, spacing).X;
                }
                else
                {
                    line = candidate;
                    lineWidth = candidateWidth;
                }
            }

            layout.Lines.Add((line, lineWidth));
        }

        _layouts[text] = layout;
        return layout;
    }

    private void ForgetUnseenLayouts()
    {
        foreach (var (text, layout) in _layouts)
        {
            if (layout.SeenFrame != _frame)
            {
                _stale.Add(text);
            }
        }

        foreach (var text in _stale)
        {
            _layouts.Remove(text);
        }

        _stale.Clear();
    }

    /// <summary>
    /// The picture's texture, brought up to date. A picture is clamped at its edges, so that the
    /// filtering at a stretched picture's top row does not reach round to its bottom row (a sky's
    /// dark foot showing as a line across its top); one drawn <paramref name="tiled"/> (a UV rect
    /// beyond 0..1) repeats from then on.
    /// </summary>
    private Texture2D TextureOf(Picture picture, bool tiled = false)
    {
        if (_textures.TryGetValue(picture, out var entry))
        {
            if (tiled && !entry.Tiled)
            {
                Raylib.SetTextureWrap(entry.Texture, TextureWrap.Repeat);
                entry.Tiled = true;
                _textures[picture] = entry;
            }

            if (entry.Version == picture.Version)
            {
                return entry.Texture;
            }

            Raylib.UpdateTexture(entry.Texture, Bleed(picture));
            _textures[picture] = (entry.Texture, picture.Version, entry.Tiled);
            return entry.Texture;
        }

        var image = Raylib.GenImageColor(picture.Width, picture.Height, Color.Blank);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(texture, Bleed(picture));
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[picture] = (texture, picture.Version, tiled);
        return texture;
    }

    /// <summary>
    /// The picture's pixels with each transparent pixel given its opaque neighbours' colour, so that
    /// bilinear filtering at shape edges blends towards the shape, not towards black.
    /// </summary>
    private static byte[] Bleed(Picture picture)
    {
        var src = picture.Pixels;
        var dst = (byte[])src.Clone();
        int w = picture.Width, h = picture.Height;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                if (src[i + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, n = 0;
                Take(x - 1, y);
                Take(x + 1, y);
                Take(x, y - 1);
                Take(x, y + 1);
                if (n > 0)
                {
                    dst[i] = (byte)(r / n);
                    dst[i + 1] = (byte)(g / n);
                    dst[i + 2] = (byte)(b / n);
                }

                void Take(int nx, int ny)
                {
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h)
                    {
                        return;
                    }

                    var j = (ny * w + nx) * 4;
                    if (src[j + 3] == 0)
                    {
                        return;
                    }

                    r += src[j];
                    g += src[j + 1];
                    b += src[j + 2];
                    n++;
                }
            }
        }

        return dst;
    }

    private sealed record FitEntry(string Content, float Size, float Width, float Fitted)
    {
        public bool Matches(string content, float size, float width) => string.Equals(Content, content, StringComparison.Ordinal) && Size == size && Width == width;
    }

    private sealed class TextLayout(string content, bool wrap, float size, float width)
    {
        public List<(string Text, float Width)> Lines { get; } = [];

        public int SeenFrame { get; set; }

        public bool Matches(Text text, float newSize, float newWidth) =>
            string.Equals(content, text.Content, StringComparison.Ordinal) && wrap == text.Wrap && size == newSize && width == newWidth;
    }
}
