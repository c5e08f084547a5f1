using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Game.Puzzle.Visuals;

/// <summary>
/// The level's celebration, on the object named "pop": each time the object is shown, a burst of
/// confetti and petals flies up and out from it, tumbles down under gravity and fades away within
/// <see cref="Duration"/> seconds of game time. The pieces are made once, when the object is first
/// active, and reused by every burst; a burst allocates nothing. The object is expected unscaled:
/// the pieces' sizes and paths are in world units.
/// </summary>
public sealed class Celebration : Component
{
    public const string ObjectName = "pop";
    public const int PieceCount = 40;
    public const float Duration = 1.6f;

    // Slow enough that the shortest-lived pieces are still on screen for most of the burst.
    private const float ShortestLife = 1.15f;
    private const float PopInSeconds = 0.08f;
    private const float FadeShare = 0.35f;
    private const int PieceSeed = 4057;

    private static readonly Color[] Palette =
    [
        Color.FromRgba(255, 92, 104),
        Color.FromRgba(255, 198, 56),
        Color.FromRgba(60, 214, 156),
        Color.FromRgba(72, 168, 255),
        Color.FromRgba(172, 112, 255),
        Color.FromRgba(255, 122, 204),
        Color.FromRgba(255, 148, 52),
    ];

    /// <summary>Downward pull, in units per second squared.</summary>
    public float Gravity = 6f;

    /// <summary>Air drag: paper and petals reach a gentle falling speed of Gravity / Drag.</summary>
    public float Drag = 2f;

    /// <summary>World height at which falling pieces land and lie while they fade (just above the tiles).</summary>
    public float FloorHeight = 0.14f;

    // Its own generator: a celebration must not shift the numbers the game's rules draw from the engine's.
    private readonly GameRandom _random = new(PieceSeed);
    private Piece[] _pieces = [];
    private Quaternion _toLocal = Quaternion.Identity;
    private float _floor;

    /// <summary>A burst is in flight: some piece is still shown.</summary>
    public bool IsBursting { get; private set; }

    /// <summary>Game time since the current (or last) burst began.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Makes the celebration object, active, at <paramref name="at"/> in the world.</summary>
    public static GameObject Build(SceneBuildContext scene, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var pop = scene.Create(ObjectName);
        pop.Transform.LocalPosition = at;
        pop.AddComponent<Celebration>();
        return pop;
    }

    /// <summary>Starts a burst from the object's position; a burst in flight starts over.</summary>
    public void Burst()
    {
        // Pieces fly in world directions from the object's position; a turned object turns nothing.
        _toLocal = Quaternion.Inverse(Transform.Rotation);
        _floor = FloorHeight - Transform.Position.Y;

        var random = _random;
        for (var i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            var azimuth = random.Range(0f, MathF.Tau);
            var outward = random.Range(2f, 4.5f);
            p.Velocity = new Vector3(MathF.Cos(azimuth) * outward, random.Range(5f, 8f), MathF.Sin(azimuth) * outward);
            p.Position = Vector3.Zero;
            p.SpinAxis = RandomAxis(random);
            p.SpinRate = random.Range(6f, 16f) * (random.Value < 0.5f ? -1f : 1f);
            p.SwayPhase = random.Range(0f, MathF.Tau);
            p.SwayRate = random.Range(5f, 9f);
            p.Life = random.Range(ShortestLife, Duration);
            p.Angle = 0f;
            p.Landed = false;
            p.Transform.LocalPosition = Vector3.Zero;
            p.Transform.LocalScale = Vector3.Zero;
            p.Renderer.Material.Color = p.Color;
            p.Object.SetActive(true);
        }

        Elapsed = 0f;
        IsBursting = _pieces.Length > 0;
    }

    protected override void Awake()
    {
        var random = _random;
        _pieces = new Piece[PieceCount];
        for (var i = 0; i < PieceCount; i++)
        {
            var go = Engine.CreateObject(i % 2 == 0 ? "Confetti" : "Petal", GameObject);
            var renderer = go.AddComponent<MeshRenderer>();

            // Flat shapes glint as they tumble: paper slips and curled petals.
            var size = random.Range(0.16f, 0.26f);
            renderer.Mesh = i % 2 == 0 ? MeshKind.Cube : MeshKind.Sphere;
            var shape = i % 2 == 0 ? new Vector3(1f, 0.22f, 0.7f) : new Vector3(1f, 0.45f, 0.8f);
            var color = Palette[i % Palette.Length];
            renderer.Material.Color = color;
            go.SetActive(false);
            _pieces[i] = new Piece { Object = go, Transform = go.Transform, Renderer = renderer, Shape = shape * size, Color = color };
        }
    }

    protected override void OnEnable() => Burst();

    protected override void Update()
    {
        if (!IsBursting)
        {
            return;
        }

        var dt = Engine.Time.DeltaTime;
        Elapsed += dt;
        var shown = 0;
        for (var i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            if (!p.Object.ActiveSelf)
            {
                continue;
            }

            if (Elapsed >= p.Life)
            {
                p.Object.SetActive(false);
                continue;
            }

            shown++;
            Step(ref p, dt);
            Show(ref p, Elapsed);
        }

        IsBursting = shown > 0;
    }

    private static Vector3 RandomAxis(GameRandom random)
    {
        var axis = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
        return axis.LengthSquared() > 1e-4f ? Vector3.Normalize(axis) : Vector3.UnitX;
    }

    private void Step(ref Piece p, float dt)
    {
        if (p.Landed)
        {
            return;
        }

        p.Velocity += ((-Vector3.UnitY * Gravity) - (p.Velocity * Drag)) * dt;
        p.Position += p.Velocity * dt;
        p.Angle += p.SpinRate * dt;
        if (p.Position.Y < _floor && p.Velocity.Y < 0f)
        {
            p.Position.Y = _floor;
            p.Landed = true;
        }
    }

    private void Show(ref Piece p, float elapsed)
    {
        // Falling pieces drift side to side, the more the longer they have been falling.
        var sway = p.Landed ? 0f : MathF.Sin((elapsed * p.SwayRate) + p.SwayPhase) * 0.12f * MathF.Min(1f, elapsed);
        p.Transform.LocalPosition = Vector3.Transform(p.Position + new Vector3(sway, 0f, sway * 0.5f), _toLocal);
        p.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Angle);

        var grow = MathF.Min(1f, elapsed / PopInSeconds);
        var fadeStart = p.Life * (1f - FadeShare);
        var fade = elapsed <= fadeStart ? 1f : 1f - ((elapsed - fadeStart) / (p.Life - fadeStart));
        p.Transform.LocalScale = p.Shape * (grow * (0.4f + (0.6f * fade)));
        p.Renderer.Material.Color = p.Color.WithAlpha(fade);
    }

    private struct Piece
    {
        public GameObject Object;
        public Transform Transform;
        public MeshRenderer Renderer;
        public Vector3 Shape;
        public Color Color;
        public Vector3 Position;
        public Vector3 Velocity;
        public Vector3 SpinAxis;
        public float SpinRate;
        public float Angle;
        public float SwayPhase;
        public float SwayRate;
        public float Life;
        public bool Landed;
    }
}
