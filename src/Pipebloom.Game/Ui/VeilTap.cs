using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Ui;

/// <summary>
/// On the veil round a card: a tap on the veil itself, beside the card, pressed and released there,
/// closes the card, as a tap beside a phone's dialog does. The veil stays no button, so it holds no
/// place on the screen that buttons are kept clear of.
/// </summary>
public sealed class VeilTap : Component
{
    private bool _pressedOnVeil;

    public Action? OnTap { get; set; }

    protected override void OnEnable() => _pressedOnVeil = false;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PointerDown)
        {
            _pressedOnVeil = OnVeil();
        }
        else if (input.PointerUp)
        {
            var tapped = _pressedOnVeil && OnVeil();
            _pressedOnVeil = false;
            if (tapped)
            {
                OnTap?.Invoke();
            }
        }

        bool OnVeil() => Engine.Ui.RaycastTopmost(input.PointerPosition) is { } top && top.GameObject == GameObject;
    }
}
