using Pipebloom.Engine.Core;
using Pipebloom.Engine.Input;

namespace Pipebloom.Engine.Ui;

/// <summary>
/// One layer of what is open on the screen, for the back key: a pop-up, a card, a page. The back key
/// acts once a frame, on the top layer, which is the latest opened of those open; a screen's own back
/// (a layer marked <see cref="IsBase"/>: the menu's exit question, the level's pause card) acts only
/// when nothing is open over it. A layer is open while its object is active.
/// </summary>
public sealed class BackLayer : Component
{
    static BackLayer() => StaticInstances.ResetOnEngineStart(static () =>
    {
        Open.Clear();
        _actedOnFrame = -1;
    });

    // Open layers, in the order they opened; the last that is not a base is the top.
    private static readonly List<BackLayer> Open = [];
    private static int _actedOnFrame = -1;

    /// <summary>What the back key does on this layer: what its close or its "No thanks" does.</summary>
    public Action? OnBack { get; set; }

    /// <summary>The screen's own back, under every other layer.</summary>
    public bool IsBase { get; set; }

    /// <summary>A layer other than a screen's own is open.</summary>
    public static bool AnyOpen => Open.Exists(static layer => !layer.IsBase);

    /// <summary>Gives <paramref name="target"/> a layer whose back key does <paramref name="onBack"/>.</summary>
    public static BackLayer AddTo(GameObject target, Action onBack, bool isBase = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var layer = target.AddComponent<BackLayer>();
        layer.OnBack = onBack;
        layer.IsBase = isBase;
        return layer;
    }

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
    }

    protected override void OnDisable() => Open.Remove(this);

    protected override void Update()
    {
        var frame = Engine.Time.FrameCount;
        if (_actedOnFrame == frame || !Engine.Input.KeyDown(Key.Back) || Top() != this)
        {
            return;
        }

        // Whatever this opens or closes, no other layer answers the same press.
        _actedOnFrame = frame;
        OnBack?.Invoke();
    }

    private static BackLayer? Top() => Open.FindLast(static layer => !layer.IsBase) ?? Open.LastOrDefault();
}
