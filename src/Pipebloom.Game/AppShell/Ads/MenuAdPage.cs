using Pipebloom.Engine.Core;
using Pipebloom.Engine.Tweening;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.AppShell.Ads;

/// <summary>
/// The menu ad: a full-screen picture of one of the makers' other apps, shown once a run on the menu
/// a moment after the menu opens. Tapping it opens the promoted app's address; its close button
/// grows in 2.5 s after the picture. Closing reports the menu again. Hides its own object at
/// creation, so its object must start active.
/// </summary>
public sealed class MenuAdPage : Component
{
    /// <summary>Seconds from the ad showing to its close button growing in.</summary>
    public const float CloseButtonDelay = 2.5f;

    static MenuAdPage() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static MenuAdPage? instance { get; private set; }

    public RawImage MenuAdImg = null!;

    public GameObject CloseBtn = null!;

    /// <summary>Shows the ad after the ad manager's menu-ad delay.</summary>
    public void Open()
    {
        var delay = AdManager.instance is { } ads && Exists(ads) ? ads.menuAdDelay : 1f;
        Invoke(nameof(showMenuAd), delay);
    }

    public void showMenuAd()
    {
        // A timed reward greets the player first, and a pop-up or question the player opened stays on
        // top: the ad waits until it has gone.
        if (BackLayer.AnyOpen)
        {
            Invoke(nameof(showMenuAd), 0.5f);
            return;
        }

        GameObject.SetActive(true);
        MenuAdImg.FadeAlpha = 0f;
        MenuAdImg.CrossFadeAlpha(1f, 1f, true);
        var tweens = Engine.Tweens;
        tweens.Stop(CloseBtn);
        CloseBtn.Transform.LocalScale = System.Numerics.Vector3.One;
        tweens.ScaleFrom(CloseBtn, 0f, 0f, 0.4f, EaseType.spring, CloseButtonDelay);
    }

    public void MenuAdClick()
    {
        if (AdManager.instance is { } ads && Exists(ads))
        {
            var link = ads.M_Ad_Configs.MenuAdLinkTo;
            Engine.Log.Info("MenuAdLink=" + link);
            ads.OpenAddress(link);
        }

        Close();
    }

    public void Close()
    {
        CancelInvoke(nameof(showMenuAd));
        GameObject.SetActive(false);
        if (AdManager.instance is { } ads && Exists(ads))
        {
            ads.RunActions(AdManager.PageType.Menu, 1, 0);
        }
    }

    /// <summary>Does nothing: the picture comes with the scene.</summary>
    public void SetMenuAdTexture()
    {
    }

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }
}
