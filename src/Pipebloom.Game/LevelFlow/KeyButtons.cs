using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.LevelFlow;

/// <summary>Keys that stand for a button on the screen.</summary>
public static class KeyButtons
{
    /// <summary>
    /// Clicks <paramref name="button"/> for a key when a tap on its middle would press it now: it is
    /// shown, interactable and nothing covers it (a card, a pop-up, an ad page). Returns whether it
    /// was clicked. So a key is never a way round what the screen lets the player do.
    /// </summary>
    public static bool Click(Button? button)
    {
        if (button is null || !button.IsActiveAndEnabled || button.Engine.Ui.ButtonAt(UiSystem.ScreenCenterOf(button)) != button)
        {
            return false;
        }

        button.OnClick.Invoke();
        return true;
    }
}
