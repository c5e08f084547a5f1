/*
 * Draws the shell's icons and promotion cards from plain shapes and hands them out by id. The
 * shared getters go through Get to one PictureSet, which is built round Render; Render picks the
 * canvas size, and its switch passes a Painter to the drawing code for that id. The drawing
 * methods return nothing: they paint straight onto the picture behind the Painter, and later
 * shapes cover earlier ones, so the order of calls is part of each design. Coordinates grow
 * rightwards and downwards from the top left; angles are in degrees, with 0 to the right, 90 down
 * and 270 up.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.Ui;

/// <summary>The app shell's pictures; see <see cref="ShellPictures"/>.</summary>
public enum ShellPictureId
{
    /// <summary>
    /// A new member needs a case in Render's switch, because PaintAhead asks for every value of
    /// this enum. The member's name also ends up in the picture's name, so renaming one changes
    /// that too.
    /// </summary>
    Coin,
    Gift,
    PromoCardOcean,
    PromoCardSunset,
    PromoCardMeadow,
    Facebook,
    Youtube,
    Twitter,
    Instagram,
    SakuraBlossom,
    GoldenWattle,
    FrostTiles,
    LanternGarden,
    Heart,
}

/// <summary>
/// The coin, the gift and the cross-promotion cards, drawn in code, made once on first use (or ahead
/// of it) and shared; each carries its own colours. Shared pictures must not be painted on; <see cref="Render"/>
/// gives a private copy.
/// </summary>
public static class ShellPictures
{
    /// <summary>
    /// The card drawings also use fixed numbers based on 256 by 384, such as a middle of x = 128
    /// and a button at y = 304. Changing these two sizes alone would resize the canvas and
    /// background but leave the scenery where it is.
    /// </summary>
    public const int CardWidth = 256;
    public const int CardHeight = 384;

    /// <summary>
    /// Holds the delegate to Render, the same method callers use for a private copy, so shared and
    /// private pictures come out of the same drawing code.
    /// </summary>
    private static readonly PictureSet<ShellPictureId> Shared = new(Render);

    /// <summary>The cross-promotion cards, each in its own hue.</summary>
    public static IReadOnlyList<ShellPictureId> PromoCards { get; } = [ShellPictureId.PromoCardOcean, ShellPictureId.PromoCardSunset, ShellPictureId.PromoCardMeadow];

    public static Picture Coin => Get(ShellPictureId.Coin);

    public static Picture Gift => Get(ShellPictureId.Gift);

    public static Picture Heart => Get(ShellPictureId.Heart);

    /// <summary>The social networks' marks, by the social panel's positions: Facebook, YouTube, Twitter, Instagram.</summary>
    public static IReadOnlyList<ShellPictureId> SocialMarks { get; } = [ShellPictureId.Facebook, ShellPictureId.Youtube, ShellPictureId.Twitter, ShellPictureId.Instagram];

    /// <summary>The shared picture; made on first use.</summary>
    public static Picture Get(ShellPictureId id) => Shared.Get(id);

    /// <summary>Starts painting every picture on worker threads, so that their first use finds them painted.</summary>
    public static void PaintAhead() => Shared.PaintAhead(Enum.GetValues<ShellPictureId>());

    /// <summary>A card by position, wrapping round, so any number of promotions get a card.</summary>
    public static Picture PromoCard(int index) => Get(PromoCards[((index % PromoCards.Count) + PromoCards.Count) % PromoCards.Count]);

    /// <summary>Draws a fresh, private copy of a picture.</summary>
    public static Picture Render(ShellPictureId id)
    {
        // The ids are tested here directly, not through PromoCards, so a new card has to be added
        // in both places; otherwise it would be drawn on an icon-sized canvas or be missing from
        // the rotation.
        var card = id is ShellPictureId.PromoCardOcean or ShellPictureId.PromoCardSunset or ShellPictureId.PromoCardMeadow;
        var (width, height) = card ? (CardWidth, CardHeight) : (Pictures.IconSize, Pictures.IconSize);
        // The enum name is appended, so Coin becomes "pictures/Coin".
        var picture = new Picture(width, height, "pictures/" + id);
        var p = new Painter(picture);
        switch (id)
        {
            case ShellPictureId.Coin:
                DrawCoin(p);
                break;
            case ShellPictureId.Gift:
                DrawGift(p);
                break;
            case ShellPictureId.PromoCardOcean:
                DrawOceanCard(p);
                break;
            case ShellPictureId.PromoCardSunset:
                DrawSunsetCard(p);
                break;
            case ShellPictureId.PromoCardMeadow:
                DrawMeadowCard(p);
                break;
            case ShellPictureId.Facebook:
                DrawFacebook(p);
                break;
            case ShellPictureId.Youtube:
                DrawYoutube(p);
                break;
            case ShellPictureId.Twitter:
                DrawTwitter(p);
                break;
            case ShellPictureId.Instagram:
                DrawInstagram(p);
                break;
            case ShellPictureId.SakuraBlossom:
                // The two blossom kinds share one method and differ in colours and petal count:
                // five here, eight for the wattle.
                DrawBlossom(p, new Color(1f, 0.72f, 0.82f), new Color(0.92f, 0.42f, 0.6f), new Color(1f, 0.9f, 0.5f), 5);
                break;
            case ShellPictureId.GoldenWattle:
                DrawBlossom(p, new Color(1f, 0.86f, 0.2f), new Color(0.95f, 0.62f, 0.05f), new Color(0.75f, 0.42f, 0.05f), 8);
                break;
            case ShellPictureId.FrostTiles:
                DrawTiles(p, new Color(0.82f, 0.94f, 1f), new Color(0.55f, 0.78f, 0.96f), new Color(0.25f, 0.55f, 0.9f));
                break;
            case ShellPictureId.LanternGarden:
                DrawTiles(p, new Color(0.22f, 0.2f, 0.42f), new Color(0.32f, 0.26f, 0.55f), new Color(1f, 0.72f, 0.25f));
                break;
            case ShellPictureId.Heart:
                DrawHeart(p);
                break;
            default:
                // Also reached by a number cast to the enum that matches no member; the caller
                // gets an exception rather than a blank picture.
                throw new ArgumentOutOfRangeException(nameof(id), id, "no such picture");
        }

        return picture;
    }

    private static void DrawCoin(Painter p)
    {
        // The icon drawings are laid out in fixed coordinates round (64, 64), so they do not
        // follow a change of Pictures.IconSize.
        var c = new Vector2(64f);
        p.FillCircle(c, 60f, Pictures.GoldDark);
        // Painting radius 52 over radius 60 leaves an 8-wide dark rim.
        p.FillCircle(c, 52f, Pictures.Gold);
        p.StrokeCircle(c, 42f, 4f, Pictures.GoldDark);
        // The shine sweeps from 195 to 265 degrees, which is the upper left of the coin.
        p.Arc(c, 47f, 4f, 195f, 70f, Color.White.WithAlpha(0.7f));
        p.FillPolygon(Painter.StarPoints(c + new Vector2(0f, 2f), 26f, 12f), Pictures.GoldDark);
    }

    private static void DrawGift(Painter p)
    {
        var red = new Color(0.9f, 0.22f, 0.32f);
        var redDark = new Color(0.74f, 0.13f, 0.24f);
        var ribbon = new Color(1f, 0.84f, 0.25f);
        p.FillRoundedRect(new Rect(20f, 58f, 88f, 58f), 8f, red);
        // The lid spans y 40 to 62 and the box starts at 58, so they overlap by 4 and no gap shows
        // between them.
        p.FillRoundedRect(new Rect(12f, 40f, 104f, 22f), 6f, redDark);
        p.FillRect(new Rect(55f, 40f, 18f, 76f), ribbon);
        p.StrokeCircle(new Vector2(48f, 28f), 11f, 7f, ribbon);
        p.StrokeCircle(new Vector2(80f, 28f), 11f, 7f, ribbon);
        // The knot comes last, to cover the place where both loops meet the top of the ribbon at y
        // = 40.
        p.FillCircle(new Vector2(64f, 36f), 8f, ribbon);
    }

    /// <summary>
    /// The whole canvas. Each card fills it first with a gradient of corner radius 28, which would
    /// hide anything painted earlier; the corners outside the curve stay unpainted.
    /// </summary>
    private static Rect CardArea => new(0f, 0f, CardWidth, CardHeight);

    /// <summary>
    /// Called last by each card, so the button lies over the scenery. It is centred (48 + 160 / 2 =
    /// 128), and its radius of 24 is half its height, which makes the ends round. The text colour
    /// is used only for the triangle; no words are drawn.
    /// </summary>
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
            // Six dots at x = 38, 74, up to 218, centred on 128. The remainder of i by 2 drops
            // every second one by 10, giving a zigzag that ends at y = 287, above the button.
            p.FillCircle(new Vector2(38f + i * 36f, 270f + (i % 2) * 10f), 7f, Color.White.WithAlpha(0.8f));
        }

        DrawCardButton(p, new Color(0.1f, 0.3f, 0.75f));
    }

    private static void DrawSunsetCard(Painter p)
    {
        p.FillRoundedRectGradient(CardArea, 28f, new Color(1f, 0.6f, 0.25f), new Color(0.88f, 0.2f, 0.42f));
        p.FillCircle(new Vector2(150f, 118f), 52f, new Color(1f, 0.92f, 0.45f));
        p.FillPolygon([new Vector2(0f, 280f), new Vector2(92f, 150f), new Vector2(184f, 280f)], new Color(0.5f, 0.12f, 0.35f));
        // The hills may run to x = 0 and x = 256 because the card's sides are straight at this
        // height; its lower corners only begin to curve at y = 356.
        p.FillPolygon([new Vector2(100f, 280f), new Vector2(192f, 176f), new Vector2(256f, 236f), new Vector2(256f, 280f)], new Color(0.66f, 0.16f, 0.4f));
        // This strip covers y 276 to 284, hiding the base line of both hills at 280.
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
                // Odd rows shift by 28, half the column step, so the diamonds interlock. The
                // furthest centre is 44 + 3 * 56 + 28 = 240, and its 16 reach ends exactly at the
                // card's edge of 256; a wider step or larger diamond would be cut off.
                var c = new Vector2(44f + col * 56f + (row % 2) * 28f, 60f + row * 60f);
                p.FillPolygon([c + new Vector2(0f, -16f), c + new Vector2(16f, 0f), c + new Vector2(0f, 16f), c + new Vector2(-16f, 0f)], Color.White.WithAlpha(0.45f));
            }
        }

        // A sweep of 240 from 150 ends at 390, that is 30 degrees, leaving the ring open for 120
        // degrees at the bottom.
        p.Arc(new Vector2(128f, 170f), 76f, 16f, 150f, 240f, new Color(0.92f, 1f, 0.5f));
        p.FillCircle(new Vector2(128f, 170f), 30f, new Color(1f, 0.95f, 0.6f));
        DrawCardButton(p, new Color(0.1f, 0.5f, 0.28f));
    }

    // The networks' marks are plain glyphs on their colours: a letter, a play triangle, a bird, a camera.
    private static void DrawFacebook(Painter p)
    {
        p.FillRoundedRect(new Rect(8f, 8f, 112f, 112f), 26f, new Color(0.23f, 0.35f, 0.6f));
        p.FillRoundedRect(new Rect(62f, 30f, 18f, 82f), 4f, Color.White);
        // The hook of the letter starts at (70, 46), inside the stem, and curves up to (88, 28),
        // where the next rectangle carries it on to the right.
        p.Arc(new Vector2(88f, 46f), 18f, 16f, 180f, 90f, Color.White);
        p.FillRect(new Rect(86f, 26f, 12f, 12f), Color.White);
        p.FillRect(new Rect(48f, 58f, 46f, 15f), Color.White);
    }

    private static void DrawYoutube(Painter p)
    {
        p.FillRoundedRect(new Rect(6f, 24f, 116f, 80f), 24f, new Color(0.92f, 0.15f, 0.15f));
        // The triangle's centroid is at x = 62, close to the body's middle of 64, although its
        // corners span 50 to 86.
        p.FillPolygon([new Vector2(50f, 44f), new Vector2(50f, 84f), new Vector2(86f, 64f)], Color.White);
    }

    private static void DrawTwitter(Painter p)
    {
        var sky = new Color(0.25f, 0.66f, 0.95f);
        p.FillCircle(new Vector2(64f), 58f, sky);
        p.FillCircle(new Vector2(58f, 70f), 26f, Color.White);
        p.FillCircle(new Vector2(80f, 50f), 14f, Color.White);
        p.FillPolygon([new Vector2(88f, 42f), new Vector2(104f, 36f), new Vector2(92f, 54f)], Color.White);
        p.FillPolygon([new Vector2(34f, 58f), new Vector2(26f, 40f), new Vector2(52f, 54f)], Color.White);
        p.FillPolygon([new Vector2(40f, 86f), new Vector2(24f, 92f), new Vector2(56f, 94f)], Color.White);
        // The eye reuses the background colour and must follow the white head, or it would be
        // painted over.
        p.FillCircle(new Vector2(82f, 48f), 3f, sky);
    }

    private static void DrawInstagram(Painter p)
    {
        p.FillRoundedRectGradient(new Rect(8f, 8f, 112f, 112f), 30f, new Color(0.6f, 0.3f, 0.85f), new Color(0.98f, 0.55f, 0.2f));
        p.StrokeRoundedRect(new Rect(26f, 26f, 76f, 76f), 20f, 8f, Color.White);
        p.StrokeCircle(new Vector2(64f), 18f, 8f, Color.White);
        p.FillCircle(new Vector2(88f, 40f), 6f, Color.White);
    }

    // A blossom kind: petals round a heart, with a leaf below.
    private static void DrawBlossom(Painter p, Color petal, Color edge, Color heart, int petals)
    {
        var c = new Vector2(64f, 60f);
        // The leaf goes first so that the petals cover its upper end.
        p.FillPolygon([new Vector2(64f, 100f), new Vector2(96f, 112f), new Vector2(74f, 122f)], new Color(0.3f, 0.7f, 0.3f));
        for (var i = 0; i < petals; i++)
        {
            // Petals are spread evenly, and the -90 puts the first one straight up: five petals
            // stand 72 degrees apart, eight stand 45 apart. Rim and fill are painted petal by
            // petal, so each new rim stays visible across its neighbour; separate loops would
            // merge the petals into one shape.
            var at = c + Painter.Direction(i * 360f / petals - 90f) * 28f;
            p.FillCircle(at, 22f, edge);
            p.FillCircle(at, 18f, petal);
        }

        p.FillCircle(c, 16f, heart);
        p.FillCircle(c + new Vector2(-5f, -5f), 5f, Color.White.WithAlpha(0.6f));
    }

    // A board theme: four tiles in its colours with a pipe of its accent across them.
    private static void DrawTiles(Painter p, Color light, Color dark, Color accent)
    {
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 2; col++)
            {
                // Tiles of 52 at a step of 56 leave gaps of 4, and the parity of row + col gives a
                // checkerboard, with light at the top left and bottom right.
                p.FillRoundedRect(new Rect(10f + col * 56f, 10f + row * 56f, 52f, 52f), 10f, (row + col) % 2 == 0 ? light : dark);
            }
        }

        p.Line(new Vector2(10f, 36f), new Vector2(64f, 36f), 14f, accent);
        // The bend joins the two straight runs: round (64, 64) with radius 28 it starts at (64,
        // 36), where the first line ends, and finishes at (92, 64), where the second begins. The
        // lines follow the middles of the top row and the right column, so these numbers must move
        // together with the tiles.
        p.Arc(new Vector2(64f, 64f), 28f, 14f, 270f, 90f, accent);
        p.Line(new Vector2(92f, 64f), new Vector2(92f, 118f), 14f, accent);
        p.FillCircle(new Vector2(64f, 36f), 9f, accent);
    }

    private static void DrawHeart(Painter p)
    {
        var red = new Color(0.95f, 0.3f, 0.4f);
        p.FillCircle(new Vector2(44f, 48f), 28f, red);
        p.FillCircle(new Vector2(84f, 48f), 28f, red);
        // At y = 58 the two circles reach out to about x = 18 and x = 110, so the triangle's upper
        // corners meet their outlines and the sides run on without a step.
        p.FillPolygon([new Vector2(18f, 58f), new Vector2(110f, 58f), new Vector2(64f, 112f)], red);
        p.FillCircle(new Vector2(38f, 40f), 8f, Color.White.WithAlpha(0.55f));
    }
}
