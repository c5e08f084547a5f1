using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Ui;

public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A clickable element. The pointer presses the topmost interactable button under it; the click fires
/// when the pointer is released over that same button while it is still interactable. The state tints
/// the target graphic (by default the <see cref="Image"/> on the same object) through its
/// <see cref="Graphic.TintColor"/>, fading on real time so a paused game still answers.
/// </summary>
public sealed class Button : Component
{
    private Graphic? _target;
    private bool _targetSet;

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds of real time a change of tint takes.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>The graphic the state tints; unless set, the <see cref="Image"/> on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GameObject?.GetComponent<Image>();
        set
        {
            _target = value;
            _targetSet = true;
        }
    }

    public UiEvent OnClick { get; } = new();

    public ButtonState State { get; private set; } = ButtonState.Normal;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public Color TintFor(ButtonState state) => state switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    internal void ShowState(ButtonState state, bool instant)
    {
        if (state == State && !instant)
        {
            return;
        }

        State = state;
        TargetGraphic?.CrossFadeColor(TintFor(state), instant ? 0f : FadeDuration, ignoreTimeScale: true);
    }

    protected override void OnEnable()
    {
        Engine.Ui.Register(this);
        ShowState(Interactable ? ButtonState.Normal : ButtonState.Disabled, instant: true);
    }

    protected override void OnDisable()
    {
        Engine.Ui.Unregister(this);
        ShowState(ButtonState.Normal, instant: true);
    }
}
