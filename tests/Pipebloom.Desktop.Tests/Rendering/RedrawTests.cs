using System.Globalization;
using System.Text.RegularExpressions;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// A frame is drawn only where its picture changed, and not at all when nothing did: what each
/// pass drew is compared with the last frame's, and the window keeps showing a frame with nothing new.
/// </summary>
[Collection(WindowCollection.Name)]
public class RedrawTests
{
    private static readonly Rect Screen = new(0f, 0f, 1280f, 720f);

    [Fact]
    public void The_same_things_drawn_the_same_way_change_nothing()
    {
        var ledger = new DrawLedger();
        var owners = new Dictionary<string, object>();
        Assert.False(Frame(ledger, owners, ("tile", 1, new Rect(10f, 10f, 50f, 50f)), ("tree", 2, new Rect(100f, 10f, 50f, 80f))).IsEmpty, "the first frame draws what it has");

        Assert.True(Frame(ledger, owners, ("tile", 1, new Rect(10f, 10f, 50f, 50f)), ("tree", 2, new Rect(100f, 10f, 50f, 80f))).IsEmpty);
    }

    /// <summary>What changes in the second frame, and the part of the screen to draw again.</summary>
    public static TheoryData<string, (string, int, Rect)[], Rect> Changes => new()
    {
        // A look changes in place: only its place.
        { "a colour", [("tile", 1, new Rect(10f, 10f, 50f, 50f)), ("tree", 3, new Rect(100f, 10f, 50f, 80f))], new Rect(100f, 10f, 50f, 80f) },
        // A thing moves: where it was and where it is.
        { "a move", [("tile", 1, new Rect(10f, 10f, 50f, 50f)), ("tree", 2, new Rect(200f, 10f, 50f, 80f))], new Rect(100f, 10f, 150f, 80f) },
        // One more thing: everything, before and now.
        { "a new thing", [("tile", 1, new Rect(10f, 10f, 50f, 50f)), ("tree", 2, new Rect(100f, 10f, 50f, 80f)), ("toast", 4, new Rect(300f, 600f, 400f, 60f))], new Rect(10f, 10f, 690f, 650f) },
        // Another thing in the same place in the order (a scene swapped under it).
        { "another thing", [("tile", 1, new Rect(10f, 10f, 50f, 50f)), ("bush", 2, new Rect(100f, 10f, 50f, 80f))], new Rect(100f, 10f, 50f, 80f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_again_where_it_was_and_where_it_is(string change, (string, int, Rect)[] second, Rect expected)
    {
        var ledger = new DrawLedger();
        var owners = new Dictionary<string, object>();
        Frame(ledger, owners, ("tile", 1, new Rect(10f, 10f, 50f, 50f)), ("tree", 2, new Rect(100f, 10f, 50f, 80f)));

        var damage = Frame(ledger, owners, second);

        Assert.False(damage.IsEmpty, change);
        Assert.Equal(((int)expected.X, (int)expected.Y, (int)expected.Width, (int)expected.Height), damage.Pixels(0));
    }

    [Fact]
    public void The_part_to_draw_again_stays_on_the_screen_and_grows_by_its_margin()
    {
        var damage = new FrameDamage();
        damage.Reset(Screen.Width, Screen.Height);
        Assert.True(damage.IsEmpty);
        damage.Add(new Rect(-30f, 700f, 60f, 100f));
        Assert.Equal((0, 698, 32, 22), damage.Pixels(2));

        damage.Add(new Rect(float.NaN, 0f, 10f, 10f));
        Assert.True(damage.IsWhole, "a place no one can measure may be anywhere");
    }

    [Fact]
    public void A_screen_where_nothing_moves_is_not_drawn_again_but_uncapped_every_frame_is()
    {
        Display.Require();
        using var temp = new TempFolder();
        const int Frames = 240;

        var resting = Drawn(Run(temp.Path, "--scene", "LevelSelect"));
        var uncapped = Drawn(Run(temp.Path, "--scene", "LevelSelect", "--uncapped"));

        // Four seconds: the first frame, the page coming in, and a whole frame a second to keep the window's picture.
        Assert.InRange(resting, 1 + Frames / 60, Frames / 4);
        Assert.Equal(Frames, uncapped);

        static DesktopProgram.Outcome Run(string folder, params string[] more)
        {
            var run = DesktopProgram.Run(["--windowed", "--size", "1280x720", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--stats", "--data-dir", folder, .. more], folder);
            Assert.True(run.ExitCode == 0, run.ToString());
            return run;
        }
    }

    [Fact]
    public void A_menu_left_alone_draws_what_moves_by_itself_at_the_idle_rate()
    {
        Display.Require();
        using var temp = new TempFolder();
        const int Frames = 480;
        var run = DesktopProgram.Run(["--windowed", "--size", "1280x720", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--stats", "--data-dir", temp.Path], temp.Path);
        Assert.True(run.ExitCode == 0, run.ToString());

        // Eight seconds at 60 frames a second: every frame for the first two, then the tree's sway
        // and the play button's pulse at 30 a second. A machine slower than 60 has fewer frames a
        // second to leave out.
        var fps = double.Parse(Regex.Match(run.Output, @" ([0-9.]+) fps,").Groups[1].Value, CultureInfo.InvariantCulture);
        var seconds = Frames / fps;
        var most = Math.Min(Frames, (int)(2 * fps + (seconds - 2) * FramePainter.IdleFramesPerSecond) + 15);
        Assert.InRange(Drawn(run), Frames / 4, most);
    }

    [Fact]
    public void A_level_drawn_in_parts_as_it_comes_in_ends_on_the_same_picture_as_one_drawn_whole_every_frame()
    {
        Display.Require();
        using var temp = new TempFolder();
        var (parts, partsShot) = Level(temp.Path, "parts", 300);

        // Uncapped frames come quicker: more of them see the level's entrance through.
        var (whole, wholeShot) = Level(temp.Path, "whole", 1500, "--uncapped");
        Assert.InRange(Drawn(parts), 2, 299);
        Assert.Equal(1500, Drawn(whole));

        // The entrance is over by then; only the water's flow may differ a little between the two.
        var a = PngImage.Load(partsShot);
        var b = PngImage.Load(wholeShot);
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60)
                {
                    differing++;
                }
            }
        }

        Assert.True(differing < a.Width * a.Height / 50, $"{differing} pixels differ between the level drawn in parts and drawn whole");

        static (DesktopProgram.Outcome, string) Level(string folder, string name, int frames, params string[] more)
        {
            var shot = Path.Combine(folder, name + ".png");
            var data = Path.Combine(folder, name);
            var run = DesktopProgram.Run(["--windowed", "--size", "1280x720", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--stats", "--data-dir", data, "--scene", "level1", "--edges", "off", "--screenshot", shot, .. more], folder);
            Assert.True(run.ExitCode == 0, run.ToString());
            return (run, shot);
        }
    }

    private static int Drawn(DesktopProgram.Outcome run)
    {
        var match = Regex.Match(run.Output, @", (\d+) frames drawn\r?$", RegexOptions.Multiline);
        Assert.True(match.Success, run.ToString());
        return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static FrameDamage Frame(DrawLedger ledger, Dictionary<string, object> owners, params (string Owner, int Key, Rect Bounds)[] drawn)
    {
        var damage = new FrameDamage();
        damage.Reset(Screen.Width, Screen.Height);
        ledger.Begin();
        foreach (var (owner, key, bounds) in drawn)
        {
            if (!owners.TryGetValue(owner, out var who))
            {
                who = new object();
                owners[owner] = who;
            }

            ledger.Add(who, key, bounds);
        }

        ledger.End(damage);
        return damage;
    }
}
