using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// A page's rate button: it opens the rating pop-up, and stops answering once the game is rated,
/// at once when the player rates while it is up.
/// </summary>
public sealed class RateBtnHandler : Component
{
    public void RateClicked()
    {
        if (AdManager.instance is { } ads && Exists(ads))
        {
            ads.ShowRatePopUp();
        }
    }

    public void SuccessCallBack()
    {
        Engine.Log.Info("RateBtnHandler rated");
        SetInteractable(false);
    }

    public void FailCallBack()
    {
        Engine.Log.Info("RateBtnHandler not rated");
        SetInteractable(true);
    }

    protected override void OnEnable() => RatePage.RateSuccessCallBack += SuccessCallBack;

    protected override void OnDisable() => RatePage.RateSuccessCallBack -= SuccessCallBack;

    protected override void Start()
    {
        if (Engine.Settings.GetString(AdManager.IsRatedKey, "false") == "true")
        {
            SetInteractable(false);
            return;
        }

        SetInteractable(true);
        GetComponent<Button>()?.OnClick.AddListener(RateClicked);
    }

    private void SetInteractable(bool interactable)
    {
        if (GetComponent<Button>() is { } button)
        {
            button.Interactable = interactable;
        }
    }
}
