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
    Close,
    Play,
    Pause,
    Gear,
}

/// <summary>
/// Icons and backgrounds drawn in code, made once on first use (or ahead of it) and shared. Glyph icons (speaker,
/// close, play, pause, gear) and the backgrounds are white on transparent so an image's colour tints
/// them; the stars carry their own gold. Shared pictures must not be painted on; <see cref="Render"/>
/// or <see cref="Picture.Clone"/> gives a private copy.
/// </summary>
public static class Pictures
{
    public const int IconSize = 128;

    private static readonly PictureSet<PictureId> Shared = new(Render);

    public static Picture WhiteSquare => Get(PictureId.WhiteSquare);

    public static Picture WhitePanel => Get(PictureId.WhitePanel);

    public static Picture WhiteCircle => Get(PictureId.WhiteCircle);

    public static Picture SpeakerOn => Get(PictureId.SpeakerOn);

    public static Picture SpeakerOff => Get(PictureId.SpeakerOff);

    public static Picture StarEmpty => Get(PictureId.StarEmpty);

    public static Picture StarFilled => Get(PictureId.StarFilled);

    public static Picture Close => Get(PictureId.Close);

    public static Picture Play => Get(PictureId.Play);

    public static Picture Pause => Get(PictureId.Pause);

    public static Picture Gear => Get(PictureId.Gear);

    /// <summary>The shared picture; made on first use.</summary>
    public static Picture Get(PictureId id) => Shared.Get(id);

    /// <summary>Starts painting every picture on worker threads, so that their first use finds them painted; hosts call it before they open a window.</summary>
    public static void PaintAhead() => Shared.PaintAhead(Enum.GetValues<PictureId>());

    /// <summary>Draws a fresh, private copy of a picture.</summary>
    public static Picture Render(PictureId id)
    {
        var (width, height) = id switch
        {
            PictureId.WhiteSquare => (8, 8),
            PictureId.WhitePanel => (96, 96),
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
            case PictureId.Close:
                p.Line(new Vector2(34f), new Vector2(94f), 18f, Color.White);
                p.Line(new Vector2(94f, 34f), new Vector2(34f, 94f), 18f, Color.White);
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
            default:
                throw new ArgumentOutOfRangeException(nameof(id), id, "no such picture");
        }

        return picture;
    }

    /// <summary>The stars' gold, for other gold pictures to match.</summary>
    public static Color Gold => new(1f, 0.78f, 0.16f);

    public static Color GoldLight => new(1f, 0.9f, 0.45f);

    public static Color GoldDark => new(0.82f, 0.52f, 0.06f);

    private static void DrawSpeaker(Painter p)
    {
        p.FillRoundedRect(new Rect(14f, 46f, 26f, 36f), 5f, Color.White);
        p.FillPolygon([new Vector2(34f, 48f), new Vector2(64f, 22f), new Vector2(64f, 106f), new Vector2(34f, 80f)], Color.White);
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
}
