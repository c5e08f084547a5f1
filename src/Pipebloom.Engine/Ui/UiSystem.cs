using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Ui;

/// <summary>
/// The engine's UI: the enabled canvases and buttons, pointer handling and cross-fades. Reached as
/// <see cref="GameEngine.Ui"/>; main thread only.
/// </summary>
/// <remarks>
/// Pointer input is turned into button presses and clicks in the frame's input phase, after the
/// main-thread queue and before starts and updates, so a click listener sees the frame's state before
/// any update runs. Cross-fades advance after updates, with tweens.
/// </remarks>
public sealed class UiSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Graphic> _fading = [];
    private readonly List<Canvas> _sortScratch = [];
    private readonly List<UiDrawItem> _hitScratch = [];
    private readonly List<Graphic> _raycastScratch = [];

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Enabled canvases on active objects (root or not), in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Enabled buttons on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>The button the pointer went down on, until the pointer is released.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The button a press at the pointer would press, as of this frame's input phase.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>Root canvases that draw, back to front: by sort order, then in scene order.</summary>
    public List<Canvas> GetCanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        GetCanvasesInDrawOrder(list);
        return list;
    }

    public void GetCanvasesInDrawOrder(List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                into.Add(c);
            }
        }

        into.Sort(CompareDrawOrder);
    }

    /// <summary>Appends every graphic of every canvas, back to front: the whole UI for a renderer.</summary>
    public void GetDrawItems(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        GetCanvasesInDrawOrder(_sortScratch);
        foreach (var canvas in _sortScratch)
        {
            canvas.GetDrawItems(into);
        }
    }

    /// <summary>Raycast-target graphics under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        GetCanvasesInDrawOrder(_sortScratch);
        for (var c = _sortScratch.Count - 1; c >= 0; c--)
        {
            _hitScratch.Clear();
            _sortScratch[c].GetRaycastTargets(_hitScratch);
            for (var i = _hitScratch.Count - 1; i >= 0; i--)
            {
                if (_hitScratch[i].ScreenRect.Contains(screenPoint))
                {
                    into.Add(_hitScratch[i].Graphic);
                }
            }
        }

        _hitScratch.Clear();
    }

    /// <summary>The topmost raycast-target graphic under a screen point.</summary>
    public Graphic? RaycastTopmost(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _raycastScratch);
        var top = _raycastScratch.Count > 0 ? _raycastScratch[0] : null;
        _raycastScratch.Clear();
        return top;
    }

    public bool IsOverUi(Vector2 screenPoint) => RaycastTopmost(screenPoint) is not null;

    /// <summary>
    /// The button a press at <paramref name="screenPoint"/> would press. Going down from the topmost
    /// raycast target: the nearest enabled button on the graphic or its ancestors takes the press if
    /// it is interactable and is passed over if not; a graphic under no button stops the search.
    /// </summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _raycastScratch);
        Button? found = null;
        foreach (var graphic in _raycastScratch)
        {
            var button = NearestButton(graphic.Transform);
            if (button is null)
            {
                break;
            }

            if (button.Interactable)
            {
                found = button;
                break;
            }
        }

        _raycastScratch.Clear();
        return found;
    }

    /// <summary>The screen point at the middle of an element's rectangle; what a test or a host taps.</summary>
    public static Vector2 ScreenCenterOf(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return UiLayout.FrameOf(element.Transform).ScreenRect.Center;
    }

    internal void Register(Canvas canvas) => _canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Button button) => _buttons.Add(button);

    internal void Unregister(Button button)
    {
        _buttons.Remove(button);
        if (PressedButton == button)
        {
            PressedButton = null;
        }

        if (HoveredButton == button)
        {
            HoveredButton = null;
        }
    }

    internal void AddFading(Graphic graphic) => _fading.Add(graphic);

    /// <summary>Input phase: presses, clicks, and the state tint of every button.</summary>
    internal void ProcessInput()
    {
        if (_buttons.Count == 0)
        {
            PressedButton = null;
            HoveredButton = null;
            return;
        }

        var input = _engine.Input;
        var point = input.PointerPosition;
        if (input.PointerDown)
        {
            PressedButton = ButtonAt(point);
        }

        if (input.PointerUp)
        {
            var pressed = PressedButton;
            PressedButton = null;
            if (pressed is not null && pressed.IsActiveAndEnabled && ButtonAt(point) == pressed)
            {
                Click(pressed);
            }
        }

        // Listeners may have changed the UI; hover and tints follow what is there now.
        HoveredButton = ButtonAt(point);
        foreach (var button in _buttons)
        {
            button.ShowState(StateOf(button, input.PointerHeld), instant: false);
        }
    }

    // Its own method: the compiler hoists a captured local's closure to the start of the method that
    // declares it, which in ProcessInput would cost an allocation on every frame, click or not.
    private void Click(Button pressed) => pressed.OnClick.InvokeEach(ex => _engine.Log.Error($"Click listener of {pressed} failed: {ex}"));

    /// <summary>Frame phase after updates: advances cross-fades and drops finished ones.</summary>
    internal void AdvanceFades()
    {
        if (_fading.Count == 0)
        {
            return;
        }

        var time = _engine.Time;
        var write = 0;
        for (var read = 0; read < _fading.Count; read++)
        {
            var graphic = _fading[read];
            if (graphic.AdvanceFades(time.DeltaTime, time.UnscaledDeltaTime))
            {
                _fading[write++] = graphic;
            }
        }

        _fading.RemoveRange(write, _fading.Count - write);
    }

    private static Button? NearestButton(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            foreach (var c in p.GameObject.Components)
            {
                if (c is Button { IsActiveAndEnabled: true } button)
                {
                    return button;
                }
            }
        }

        return null;
    }

    private static int CompareDrawOrder(Canvas a, Canvas b)
    {
        var bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : CompareSceneOrder(a.Transform, b.Transform);
    }

    /// <summary>Depth-first scene order: an ancestor before its descendants, siblings by index.</summary>
    private static int CompareSceneOrder(Transform a, Transform b)
    {
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        for (var d = depthA; d > depthB; d--)
        {
            x = x.Parent!;
        }

        for (var d = depthB; d > depthA; d--)
        {
            y = y.Parent!;
        }

        if (x == y)
        {
            return depthA.CompareTo(depthB);
        }

        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private ButtonState StateOf(Button button, bool pointerHeld)
    {
        if (!button.Interactable)
        {
            return ButtonState.Disabled;
        }

        var hovered = HoveredButton == button;
        if (PressedButton == button)
        {
            return hovered && pointerHeld ? ButtonState.Pressed : ButtonState.Normal;
        }

        return hovered && PressedButton is null ? ButtonState.Highlighted : ButtonState.Normal;
    }
}
