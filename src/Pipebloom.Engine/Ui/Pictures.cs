using System.Numerics;

namespace Pipebloom.Engine.Ui;

/// <summary>The pictures the engine draws for itself; see <see cref="Pictures"/>.</summary>
public enum PictureId
{
    WhiteSquare,
    WhitePanel,
    WhiteCircle,
    SpeakerOn,
    SpeakerOff,
    StarEmpty,
    StarFilled,
    Coin,
    Close,
    Gift,
    Play,
    Pause,
    Gear,
    PromoCardOcean,
    PromoCardSunset,
    PromoCardMeadow,
}

/// <summary>
/// Icons, backgrounds and cross-promotion cards drawn in code, made once on first use and shared.
/// Glyph icons (speaker, close, play, pause, gear) and the backgrounds are white on transparent so an
/// image's colour tints them; stars, coin, gift and cards carry their own colours. Shared pictures
/// must not be painted on; <see cref="Render"/> or <see cref="Picture.Clone"/> gives a private copy.
/// </summary>
public static class Pictures
{
    public const int IconSize = 128;
    public const int CardWidth = 256;
    public const int CardHeight = 384;

    private static readonly Lazy<Picture>[] Cache = [.. Enum.GetValues<PictureId>().Select(id => new Lazy<Picture>(() => Render(id)))];

    /// <summary>The cross-promotion cards, each in its own hue.</summary>
    public static IReadOnlyList<PictureId> PromoCards { get; } = [PictureId.PromoCardOcean, PictureId.PromoCardSunset, PictureId.PromoCardMeadow];

    public static Picture WhiteSquare => Get(PictureId.WhiteSquare);

    public static Picture WhitePanel => Get(PictureId.WhitePanel);

    public static Picture WhiteCircle => Get(PictureId.WhiteCircle);

    public static Picture SpeakerOn => Get(PictureId.SpeakerOn);

    public static Picture SpeakerOff => Get(PictureId.SpeakerOff);

    public static Picture StarEmpty => Get(PictureId.StarEmpty);

    public static Picture StarFilled => Get(PictureId.StarFilled);

    public static Picture Coin => Get(PictureId.Coin);

    public static Picture Close => Get(PictureId.Close);

    public static Picture Gift => Get(PictureId.Gift);

    public static Picture Play => Get(PictureId.Play);

    public static Picture Pause => Get(PictureId.Pause);

    public static Picture Gear => Get(PictureId.Gear);

    /// <summary>The shared picture; made on first use.</summary>
    public static Picture Get(PictureId id)
    {
        var index = (int)id;
        if ((uint)index >= (uint)Cache.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "no such picture");
        }

        return Cache[index].Value;
    }

    /// <summary>A card by position, wrapping round, so any number of promotions get a card.</summary>
    public static Picture PromoCard(int index) => Get(PromoCards[((index % PromoCards.Count) + PromoCards.Count) % PromoCards.Count]);

    /// <summary>Draws a fresh, private copy of a picture.</summary>
    public static Picture Render(PictureId id)
    {
        var (width, height) = id switch
        {
            PictureId.WhiteSquare => (8, 8),
            PictureId.WhitePanel => (96, 96),
            PictureId.PromoCardOcean or PictureId.PromoCardSunset or PictureId.PromoCardMeadow => (CardWidth, CardHeight),
            _ => (IconSize, IconSize),
        };
        var picture = new Picture(width, height, "pictures/" + id);
        var p = new Painter(picture);
        switch (id)
        {
            case PictureId.WhiteSquare:
                p.Clear(Color.White);
                break;
            case PictureId.WhitePanel:
                p.FillRoundedRect(new Rect(0f, 0f, width, height), 24f, Color.White);
                picture.SliceBorder = 32;
                break;
            case PictureId.WhiteCircle:
                p.FillCircle(new Vector2(64f), 63.5f, Color.White);
                break;
            case PictureId.SpeakerOn:
                DrawSpeaker(p);
                p.Arc(new Vector2(66f, 64f), 20f, 9f, -50f, 100f, Color.White);
                p.Arc(new Vector2(66f, 64f), 38f, 9f, -55f, 110f, Color.White);
                break;
            case PictureId.SpeakerOff:
                DrawSpeaker(p);
                p.Line(new Vector2(80f, 48f), new Vector2(112f, 80f), 10f, Color.White);
                p.Line(new Vector2(80f, 80f), new Vector2(112f, 48f), 10f, Color.White);
                break;
            case PictureId.StarEmpty:
                p.StrokePolygon(Painter.StarPoints(new Vector2(64f, 68f), 56f, 26f), 8f, Gold);
                break;
            case PictureId.StarFilled:
                var star = Painter.StarPoints(new Vector2(64f, 68f), 56f, 26f);
                p.FillPolygon(star, Gold);
                p.FillPolygon(Painter.StarPoints(new Vector2(60f, 62f), 30f, 14f), GoldLight);
                p.StrokePolygon(star, 8f, GoldDark);
                break;
            case PictureId.Coin:
                DrawCoin(p);
                break;
            case PictureId.Close:
                p.Line(new Vector2(34f), new Vector2(94f), 18f, Color.White);
                p.Line(new Vector2(94f, 34f), new Vector2(34f, 94f), 18f, Color.White);
                break;
            case PictureId.Gift:
                DrawGift(p);
                break;
            case PictureId.Play:
                p.FillPolygon([new Vector2(40f, 24f), new Vector2(40f, 104f), new Vector2(104f, 64f)], Color.White);
                break;
            case PictureId.Pause:
                p.FillRoundedRect(new Rect(30f, 26f, 24f, 76f), 7f, Color.White);
                p.FillRoundedRect(new Rect(74f, 26f, 24f, 76f), 7f, Color.White);
                break;
            case PictureId.Gear:
                DrawGear(p);
                break;
            case PictureId.PromoCardOcean:
                DrawOceanCard(p);
                break;
            case PictureId.PromoCardSunset:
                DrawSunsetCard(p);
                break;
            case PictureId.PromoCardMeadow:
                DrawMeadowCard(p);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(id), id, "no such picture");
        }

        return picture;
    }

    private static Color Gold => new(1f, 0.78f, 0.16f);

    private static Color GoldLight => new(1f, 0.9f, 0.45f);

    private static Color GoldDark => new(0.82f, 0.52f, 0.06f);

    private static void DrawSpeaker(Painter p)
    {
        p.FillRoundedRect(new Rect(14f, 46f, 26f, 36f), 5f, Color.White);
        p.FillPolygon([new Vector2(34f, 48f), new Vector2(64f, 22f), new Vector2(64f, 106f), new Vector2(34f, 80f)], Color.White);
    }

    private static void DrawCoin(Painter p)
    {
        var c = new Vector2(64f);
        p.FillCircle(c, 60f, GoldDark);
        p.FillCircle(c, 52f, Gold);
        p.StrokeCircle(c, 42f, 4f, GoldDark);
        p.Arc(c, 47f, 4f, 195f, 70f, Color.White.WithAlpha(0.7f));
        p.FillPolygon(Painter.StarPoints(c + new Vector2(0f, 2f), 26f, 12f), GoldDark);
    }

    private static void DrawGift(Painter p)
    {
        var red = new Color(0.9f, 0.22f, 0.32f);
        var redDark = new Color(0.74f, 0.13f, 0.24f);
        var ribbon = new Color(1f, 0.84f, 0.25f);
        p.FillRoundedRect(new Rect(20f, 58f, 88f, 58f), 8f, red);
        p.FillRoundedRect(new Rect(12f, 40f, 104f, 22f), 6f, redDark);
        p.FillRect(new Rect(55f, 40f, 18f, 76f), ribbon);
        p.StrokeCircle(new Vector2(48f, 28f), 11f, 7f, ribbon);
        p.StrokeCircle(new Vector2(80f, 28f), 11f, 7f, ribbon);
        p.FillCircle(new Vector2(64f, 36f), 8f, ribbon);
    }

    private static void DrawGear(Painter p)
    {
        var c = new Vector2(64f);
        const int teeth = 8;
        for (var i = 0; i < teeth; i++)
        {
            var along = Painter.Direction(i * 360f / teeth);
            var across = new Vector2(-along.Y, along.X) * 9f;
            p.FillPolygon([c + along * 30f - across, c + along * 58f - across * 0.8f, c + along * 58f + across * 0.8f, c + along * 30f + across], Color.White);
        }

        p.FillCircle(c, 44f, Color.White);
        p.Mode = PaintMode.Erase;
        p.FillCircle(c, 17f, Color.White);
        p.Mode = PaintMode.Over;
    }

    private static Rect CardArea => new(0f, 0f, CardWidth, CardHeight);

    private static void DrawCardButton(Painter p, Color text)
    {
        p.FillRoundedRect(new Rect(48f, 304f, 160f, 48f), 24f, Color.White);
        p.FillPolygon([new Vector2(120f, 316f), new Vector2(120f, 340f), new Vector2(140f, 328f)], text);
    }

    private static void DrawOceanCard(Painter p)
    {
        p.FillRoundedRectGradient(CardArea, 28f, new Color(0.22f, 0.62f, 0.98f), new Color(0.08f, 0.22f, 0.66f));
        var c = new Vector2(128f, 150f);
        p.StrokeCircle(c, 112f, 6f, Color.White.WithAlpha(0.25f));
        p.StrokeCircle(c, 92f, 6f, Color.White.WithAlpha(0.4f));
        p.FillCircle(c, 66f, new Color(0.55f, 0.92f, 1f));
        p.FillCircle(c + new Vector2(-18f, -18f), 22f, Color.White.WithAlpha(0.6f));
        for (var i = 0; i < 6; i++)
        {
            p.FillCircle(new Vector2(38f + i * 36f, 270f + (i % 2) * 10f), 7f, Color.White.WithAlpha(0.8f));
        }

        DrawCardButton(p, new Color(0.1f, 0.3f, 0.75f));
    }

    private static void DrawSunsetCard(Painter p)
    {
        p.FillRoundedRectGradient(CardArea, 28f, new Color(1f, 0.6f, 0.25f), new Color(0.88f, 0.2f, 0.42f));
        p.FillCircle(new Vector2(150f, 118f), 52f, new Color(1f, 0.92f, 0.45f));
        p.FillPolygon([new Vector2(0f, 280f), new Vector2(92f, 150f), new Vector2(184f, 280f)], new Color(0.5f, 0.12f, 0.35f));
        p.FillPolygon([new Vector2(100f, 280f), new Vector2(192f, 176f), new Vector2(256f, 236f), new Vector2(256f, 280f)], new Color(0.66f, 0.16f, 0.4f));
        p.FillRect(new Rect(0f, 276f, CardWidth, 8f), new Color(0.5f, 0.12f, 0.35f));
        DrawCardButton(p, new Color(0.85f, 0.25f, 0.35f));
    }

    private static void DrawMeadowCard(Painter p)
    {
        p.FillRoundedRectGradient(CardArea, 28f, new Color(0.4f, 0.88f, 0.45f), new Color(0.08f, 0.55f, 0.3f));
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                var c = new Vector2(44f + col * 56f + (row % 2) * 28f, 60f + row * 60f);
                p.FillPolygon([c + new Vector2(0f, -16f), c + new Vector2(16f, 0f), c + new Vector2(0f, 16f), c + new Vector2(-16f, 0f)], Color.White.WithAlpha(0.45f));
            }
        }

        p.Arc(new Vector2(128f, 170f), 76f, 16f, 150f, 240f, new Color(0.92f, 1f, 0.5f));
        p.FillCircle(new Vector2(128f, 170f), 30f, new Color(1f, 0.95f, 0.6f));
        DrawCardButton(p, new Color(0.1f, 0.5f, 0.28f));
    }
}
