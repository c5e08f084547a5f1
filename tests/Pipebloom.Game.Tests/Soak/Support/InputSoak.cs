using System.Globalization;
using System.Numerics;
using System.Text;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.Puzzle.Support;
using Pipebloom.Game.Ui.Sounds;

namespace Pipebloom.Game.Tests.Soak.Support;

/// <summary>
/// Plays the real game in the headless host with seeded random input: taps anywhere, taps aimed
/// at pieces and at buttons, presses and releases frames apart, held pointers, moves and drags,
/// keys, waits, screen resizes and, now and then, a player who knows the answer turning the board
/// to a solution. After every frame it checks that nothing escaped the frame, that the engine
/// logged no error beyond the lines the rules log themselves, and that a level's checker counts
/// its trees sanely. A failure names the seed, the scene, the step and the last inputs; the same
/// seed plays the same inputs again, whatever the number of inputs asked for.
/// </summary>
internal sealed class InputSoak
{
    /// <summary>The scene name that starts a run from the boot scene, as the game itself starts.</summary>
    public const string FromBoot = GameScenes.Boot;

    // Lines the rules log at error level on a start, an advance and a completion, the boot's markers
    // and the ad policy's; anything else is a fault.
    private static readonly string[] RuleErrors = ["OnStart = ", "---- Next Unlocked : ", "---- Over LC", .. LevelFlow.FlowHost.BootMarkers, .. LevelFlow.FlowHost.AdPolicyMarkers, .. LevelFlow.FlowHost.PromoMarkers];

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    // Phones upright and sideways, desktop windows, odd strips, a window shrunk to nothing.
    private static readonly Vector2[] ScreenSizes =
    [
        new(640, 960), new(1080, 1920), new(720, 1280), new(360, 800), new(1440, 3200),
        new(1280, 720), new(1920, 1080), new(800, 600), new(1024, 768), new(2560, 1080),
        new(1000, 1000), new(300, 2000), new(2000, 300), new(120, 90), new(1, 1), new(0, 0),
    ];

    private const int LastInputsShown = 12;
    private const int LogLinesKept = 20_000;
    private const float SolveWaitSeconds = 40f;
    private const float MaxMisalignment = 0.01f;

    private readonly Random _random;
    private readonly string _start;
    private readonly string _replay;
    private readonly ISettingsStore _settings = new MemorySettingsStore();
    private readonly Queue<string> _lastInputs = new();
    private HeadlessHost _host = null!;
    private bool _held;
    private Vector2 _pointer;
    private int _step;
    private int _logSeen;
    private int _playsSeen;
    private Scene? _scene;
    private checker? _checker;
    private int _sceneFrames;
    private int _completionsSeen;

    /// <param name="replay">The test filter that runs this soak alone, for the failure message.</param>
    public InputSoak(int seed, string start, string replay)
    {
        Seed = seed;
        _start = start;
        _replay = replay;
        _random = new Random(seed);
    }

    public int Seed { get; }

    public SoakFigures Figures { get; } = new();

    /// <summary>Plays <paramref name="inputs"/> inputs from the start scene; throws at the first fault found.</summary>
    public SoakFigures Run(int inputs)
    {
        // A first launch, or a player who got anywhere before (past the last level too), sound on or off.
        if (_random.Next(3) > 0)
        {
            _settings.SetInt(LevelProgress.LevelKey, _random.Next(1, LevelProgress.LastLevelScene + 6));
            _settings.SetInt(LevelProgress.SoundKey, _random.Next(2));
        }

        Launch();
        for (_step = 1; _step <= inputs; _step++)
        {
            Figures.Inputs++;
            PlayOne();
            Wait(_random.Next(0, 7), note: false);
        }

        return Figures;
    }

    private bool InLevel => _checker is not null;

    private void Launch()
    {
        Figures.Sessions++;
        _host = new HeadlessHost(GameScenes.AddTo, _random.Next(), PickScreen(), _settings);
        _held = false;
        _pointer = Vector2.Zero;
        _logSeen = 0;
        _playsSeen = 0;
        _scene = null;
        _checker = null;
        Note($"launch in '{_start}' at {Size(_host.ScreenSize)}");
        try
        {
            if (_start == FromBoot)
            {
                _host.Boot();
            }
            else
            {
                _host.Boot(_start);
            }
        }
        catch (Exception ex)
        {
            Figures.Exceptions++;
            Fail($"booting '{_start}' threw {ex}");
        }

        // The boot scene hands over to the menu after a short load; it counts as visited all the same.
        TrackScene();
        Frame();
    }

    private void PlayOne()
    {
        var roll = _random.Next(1000);
        switch (roll)
        {
            case < 280:
                if (InLevel)
                {
                    TapPiece();
                }
                else
                {
                    TapAnywhere();
                }

                break;
            case < 430:
                TapButton();
                break;
            case < 590:
                TapAnywhere();
                break;
            case < 640:
                PressOnly();
                break;
            case < 690:
                ReleaseOnly();
                break;
            case < 740:
                MoveOnly();
                break;
            case < 770:
                Drag();
                break;
            case < 870:
                PressKeys();
                break;
            case < 970:
                Figures.Waits++;
                Wait(_random.Next(10) < 8 ? _random.Next(1, 30) : _random.Next(60, 300), note: true);
                break;
            case < 985:
                Resize();
                break;
            case < 993:
                if (InLevel)
                {
                    Solve();
                }
                else
                {
                    TapButton();
                }

                break;
            default:
                if (_start == FromBoot)
                {
                    // The player quits and comes back: the stored progress stays, the rest starts afresh.
                    Launch();
                }
                else
                {
                    TapAnywhere();
                }

                break;
        }
    }

    private void TapAnywhere() => Tap(AnyPoint(), "anywhere");

    private void TapPiece()
    {
        var board = _host.Board();
        var cells = Cells(board.Level);
        var (column, row) = cells[_random.Next(cells.Count)];
        var at = _host.ScreenPointOf(column, row);
        if (_random.Next(4) == 0)
        {
            at += new Vector2(_random.Next(-20, 21), _random.Next(-20, 21));
        }

        Figures.PieceTaps++;
        Tap(at, $"cell [{column},{row}]");
    }

    private void TapButton()
    {
        var buttons = _host.Engine.Ui.Buttons;
        if (buttons.Count == 0)
        {
            TapAnywhere();
            return;
        }

        var button = buttons[_random.Next(buttons.Count)];
        var at = UiSystem.ScreenCenterOf(button);
        if (_random.Next(4) == 0 && button.GameObject.GetComponent<RectTransform>() is { } shape)
        {
            var rect = shape.ScreenRect;
            at = new Vector2(rect.X + ((float)_random.NextDouble() * rect.Width), rect.Y + ((float)_random.NextDouble() * rect.Height));
        }

        Figures.ButtonTaps++;

        // Now and then the finger slides off before it lifts, which must not click.
        var release = _random.Next(8) == 0 ? AnyPoint() : at;
        Tap(at, $"button '{button.GameObject.Name}'", release);
    }

    /// <summary>Down in one frame, held for a few, up in the next: a tap, or a long press.</summary>
    private void Tap(Vector2 at, string what, Vector2? releaseAt = null)
    {
        if (_held)
        {
            Release(_pointer);
        }

        var hold = _random.Next(10) == 0 ? _random.Next(2, 90) : 1;
        var release = releaseAt ?? at;
        Note($"tap {what} at {Point(at)}" + (hold > 1 ? $" held {hold} frames" : "") + (release != at ? $" released at {Point(release)}" : ""));
        Figures.Taps++;
        _host.PointerDown(at);
        _pointer = at;
        _held = true;
        Frame();
        for (var i = 1; i < hold; i++)
        {
            Frame();
        }

        Release(release);
    }

    private void Release(Vector2 at)
    {
        // A release clicks the button it went down on if it is still over it (see UiSystem), and the
        // interface does not move between the end of one frame and the input of the next.
        var ui = _host.Engine.Ui;
        if (_held && ui.PressedButton is { IsActiveAndEnabled: true } pressed && ui.ButtonAt(at) == pressed)
        {
            var name = pressed.GameObject.Name;
            Figures.Clicks[name] = Figures.Clicks.GetValueOrDefault(name) + 1;
        }

        _host.PointerUp(at);
        _pointer = at;
        _held = false;
        Frame();
    }

    private void PressOnly()
    {
        var at = AnyPoint();
        Note($"press at {Point(at)}" + (_held ? " (already held)" : ""));
        Figures.Presses++;
        _host.PointerDown(at);
        _pointer = at;
        _held = true;
        Frame();
    }

    private void ReleaseOnly()
    {
        var at = _random.Next(2) == 0 ? _pointer : AnyPoint();
        Note($"release at {Point(at)}" + (_held ? "" : " (not held)"));
        Figures.Releases++;
        Release(at);
    }

    private void MoveOnly()
    {
        var to = AnyPoint();
        Note($"move{(_held ? " held" : "")} to {Point(to)}");
        Figures.Moves++;
        _host.MovePointer(to);
        _pointer = to;
        Frame();
    }

    private void Drag()
    {
        var from = AnyPoint();
        var to = AnyPoint();
        var frames = _random.Next(2, 40);
        Note($"drag from {Point(from)} to {Point(to)} over {frames} frames");
        Figures.Drags++;
        if (_held)
        {
            Release(_pointer);
        }

        _host.PointerDown(from);
        _held = true;
        Frame();
        for (var i = 1; i <= frames; i++)
        {
            _pointer = Vector2.Lerp(from, to, i / (float)frames);
            _host.MovePointer(_pointer);
            Frame();
        }

        Release(to);
    }

    private void PressKeys()
    {
        var count = _random.Next(4) == 0 ? _random.Next(2, 4) : 1;
        var keys = new List<Key>();
        for (var i = 0; i < count; i++)
        {
            keys.Add(AllKeys[_random.Next(AllKeys.Length)]);
        }

        Note($"keys {string.Join('+', keys)}");
        Figures.Keys += keys.Count;
        foreach (var key in keys)
        {
            _host.PressKey(key);
        }

        Frame();
    }

    private void Resize()
    {
        var size = PickScreen();
        Note($"resize to {Size(size)}");
        Figures.Resizes++;
        _host.ScreenSize = size;
        Frame();
    }

    private void Wait(int frames, bool note)
    {
        if (note)
        {
            Note($"wait {frames} frames");
        }

        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    private static bool Turning(LevelBoard board) =>
        board.Level.Pieces.Any(p => board.At(p.At[0], p.At[1])?.GetComponent<cuderotation>() is { Turning: true });

    /// <summary>
    /// A player who knows the answer: lifts the finger, lets the turns in flight finish, works out
    /// from each piece's angle how many taps bring it to a shipped solution, taps them, and waits for
    /// the level to complete. Skipped while the game is paused, the level is complete or the screen
    /// is too small to aim at; given up when one of those taps would land on a button instead (it
    /// may pause the game or restart the level).
    /// </summary>
    private void Solve()
    {
        // Lifting the finger may click a button first: the level may restart or pause under it.
        if (_held)
        {
            Note($"release at {Point(_pointer)} before solving");
            Release(_pointer);
            if (_checker is null)
            {
                return;
            }
        }

        var screen = _host.ScreenSize;
        if (_host.Engine.Time.TimeScale == 0f || _host.Ads.FullScreenAd is not null || _host.Engine.MainCamera?.GetComponent<rotater>() is not { over: true } || screen.X < 200f || screen.Y < 200f)
        {
            Note("solve skipped: paused, behind a full-screen ad, complete or too small a screen");
            return;
        }

        var scene = _scene;
        var board = _host.Board();
        var number = int.Parse(board.LevelName.AsSpan(LevelScenes.Prefix.Length), CultureInfo.InvariantCulture);
        var solution = ShippedLevels.Report(number).Solution ?? throw new InvalidOperationException($"level {number} has no solution to play");
        Note($"solve level {number}");
        Wait(cuderotation.Steps + 2, note: false);

        // Undos the keys asked for go one after another once every turn has ended, so some may still be
        // under way; a minute of play is more than any number of them needs.
        for (var i = 0; i < 3600 && _scene == scene && _host.Engine.MainCamera?.GetComponent<TurnHistory>() is { } history && (history.UndosWaiting > 0 || Turning(board)); i++)
        {
            Wait(1, note: false);
        }

        if (_scene != scene)
        {
            return;
        }

        var taps = new List<(int Column, int Row)>();
        foreach (var piece in board.Level.Pieces.Where(p => !p.Fixed))
        {
            var (column, row) = (piece.At[0], piece.At[1]);
            var yaw = board.At(column, row)!.Transform.EulerAnglesDegrees.Y;
            var quarters = MathF.Round(yaw / 90f);
            var off = MathF.Abs(yaw - (quarters * 90f));
            Figures.WorstMisalignment = MathF.Max(Figures.WorstMisalignment, off);
            if (off > MaxMisalignment)
            {
                // Every turn ends within its 18 frames of play, so a still piece stands on a quarter.
                Fail($"the piece on [{column},{row}] stands at {yaw} degrees after {cuderotation.Steps + 2} frames without a tap");
            }

            var now = (((int)quarters % 4) + 4) % 4;
            var extra = solution.Moves.Where(m => m.Column == column && m.Row == row).Sum(m => m.Taps);
            var target = (piece.Turns + extra) % 4;
            for (var i = (target - now + 4) % 4; i > 0; i--)
            {
                taps.Add((column, row));
            }
        }

        var before = _checker!.Completions;
        foreach (var (column, row) in taps.OrderBy(_ => _random.Next()))
        {
            var at = _host.ScreenPointOf(column, row);
            if (_host.Engine.Ui.ButtonAt(at) is { } button)
            {
                Figures.PiecesUnderButtons++;
                Note($"solve given up: cell [{column},{row}] lies under button '{button.GameObject.Name}' at {Size(screen)}");
                return;
            }

            Figures.PieceTaps++;
            Tap(at, $"cell [{column},{row}] to solve");
            Wait(_random.Next(0, cuderotation.Steps + 3), note: false);
        }

        var frames = (int)(SolveWaitSeconds * 60f);
        while (_checker is { } level && level.Completions == before && frames-- > 0 && _scene == scene)
        {
            Frame();
        }

        if (_scene != scene)
        {
            return;
        }

        if (_checker!.Completions == before)
        {
            Fail($"the board was turned to a solution ({taps.Count} taps) but level {number} did not complete within {SolveWaitSeconds} s; trees {_checker.connectingtrees} of {_checker.nooftrees}");
        }

        Figures.Solves++;
    }

    /// <summary>One frame, then every check.</summary>
    private void Frame()
    {
        try
        {
            _host.Step();
        }
        catch (Exception ex)
        {
            Figures.Exceptions++;
            Fail($"an exception escaped the frame: {ex}");
        }

        Figures.Frames++;
        _sceneFrames++;
        CheckLog();
        TrackScene();
        CheckChecker();
        CountTurns();
    }

    private void CheckLog()
    {
        var lines = _host.Log.Lines;
        for (; _logSeen < lines.Count; _logSeen++)
        {
            var (level, message) = lines[_logSeen];
            if (level == LogLevel.Error && !RuleErrors.Any(prefix => message.StartsWith(prefix, StringComparison.Ordinal)))
            {
                Figures.Errors++;
                Fail($"the engine logged an error: {message}");
            }
        }

        if (lines.Count > LogLinesKept)
        {
            _host.Log.Clear();
            _logSeen = 0;
        }
    }

    private void TrackScene()
    {
        var scene = _host.Engine.Scenes.ActiveScene;
        if (scene == _scene)
        {
            return;
        }

        _scene = scene;
        _sceneFrames = 0;
        _completionsSeen = 0;
        Figures.SceneLoads++;
        Figures.Scenes.Add(scene.Name);
        _checker = null;
        if (scene.Name.StartsWith(LevelScenes.Prefix, StringComparison.Ordinal))
        {
            _checker = _host.Find(PuzzleNames.Checker)?.GetComponent<checker>();
            if (_checker is null)
            {
                Fail("the level has no checker");
            }
        }
    }

    private void CheckChecker()
    {
        if (_checker is not { } level)
        {
            return;
        }

        if (level.connectingtrees < 0 || level.connectingtrees > level.nooftrees)
        {
            Fail($"the checker counts {level.connectingtrees} bloomed trees of {level.nooftrees}");
        }

        // Trees are counted as the pieces start, in the first frame after the load.
        var trees = _host.Board().Level.Pieces.Count(p => p.Kind == PieceKind.End);
        if (_sceneFrames >= 1 && level.nooftrees != trees)
        {
            Fail($"the checker counts {level.nooftrees} trees but the level has {trees}");
        }

        if (level.Completions != _completionsSeen)
        {
            Figures.Completions += level.Completions - _completionsSeen;
            _completionsSeen = level.Completions;
        }
    }

    private void CountTurns()
    {
        var plays = _host.Audio.Plays;
        for (; _playsSeen < plays.Count; _playsSeen++)
        {
            if (plays[_playsSeen].ClipName == GameSounds.Turn)
            {
                Figures.Turns++;
            }
        }

        _host.Vibration.Clear();
    }

    private static List<(int Column, int Row)> Cells(LevelFile level)
    {
        // Turnable pieces twice over, as a player taps those most; fixed pieces, sources and mouths too.
        var cells = new List<(int, int)>();
        foreach (var piece in level.Pieces)
        {
            cells.Add((piece.At[0], piece.At[1]));
            if (!piece.Fixed)
            {
                cells.Add((piece.At[0], piece.At[1]));
            }
        }

        cells.AddRange(level.Sources.Select(s => (s.At[0], s.At[1])));
        cells.AddRange(level.Tunnels.SelectMany(t => new[] { (t.A.At[0], t.A.At[1]), (t.B.At[0], t.B.At[1]) }));
        return cells;
    }

    /// <summary>A point on the screen, now and then a little off its edges (a mouse dragged out of the window).</summary>
    private Vector2 AnyPoint()
    {
        var screen = _host.ScreenSize;
        var spill = _random.Next(20) == 0 ? 0.1 : 0.0;
        return new Vector2(
            (float)((_random.NextDouble() * (1 + (2 * spill))) - spill) * screen.X,
            (float)((_random.NextDouble() * (1 + (2 * spill))) - spill) * screen.Y);
    }

    private Vector2 PickScreen() =>
        _random.Next(3) == 0 ? ScreenSizes[0] : ScreenSizes[_random.Next(ScreenSizes.Length)];

    private void Note(string input)
    {
        if (_lastInputs.Count == LastInputsShown)
        {
            _lastInputs.Dequeue();
        }

        _lastInputs.Enqueue($"#{_step} f{Figures.Frames}: {input}");
    }

    private void Fail(string problem)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"soak seed {Seed} from '{_start}', step {_step}, frame {Figures.Frames}, scene '{_host.Engine.Scenes.ActiveScene.Name}', screen {Size(_host.ScreenSize)}:\n");
        text.Append(problem).Append('\n');
        text.Append("last inputs:\n");
        foreach (var input in _lastInputs)
        {
            text.Append("  ").Append(input).Append('\n');
        }

        text.Append(CultureInfo.InvariantCulture, $"replay: {SoakSettings.SeedVariable}={Seed} {SoakSettings.InputsVariable}={SoakSettings.TotalInputs} dotnet test tests/Pipebloom.Game.Tests --filter \"{_replay}\"\n");
        text.Append(Figures.Describe());
        throw new SoakFailure(text.ToString());
    }

    private static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0})");

    private static string Size(Vector2 s) => string.Create(CultureInfo.InvariantCulture, $"{s.X:0}x{s.Y:0}");
}

/// <summary>A fault the soak found; its message says how to play it again.</summary>
internal sealed class SoakFailure(string message) : Exception(message);
