using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Promo;

/// <summary>
/// The exit pop-up: the back key on the bare menu opens it and closes it again; its confirm leaves the app. Of its
/// three variants only the one without an ad is ever opened. Starts closed.
/// </summary>
public sealed class ExitPopUp : Component
{
    static ExitPopUp() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static ExitPopUp? instance { get; private set; }

    public GameObject PopUp_Ad_Landscape = null!;

    public GameObject PopUp_Ad_Portrait = null!;

    public GameObject PopUp_NoAd = null!;

    private bool isNativeExtiOpened;

    public RawImage ExitAdImg_L = null!;

    public RawImage ExitAdImg_P = null!;

    /// <summary>The pop-up is open.</summary>
    public bool IsOpen => isNativeExtiOpened;

    public void NoClick()
    {
        HideAll();
        isNativeExtiOpened = false;
    }

    /// <summary>Leaves the app: the device ends it after this frame, as leaving it would.</summary>
    public void YesClick()
    {
        Engine.Log.Info("ExitPopUp leaving the app");
        Engine.Platform.Device.Quit();
    }

    /// <summary>Puts the exit ad's picture into the variant of the orientation, when ads are on.</summary>
    public void SetExitAdTexture()
    {
        if (AdManager.instance is not { } ads || !Exists(ads) || ads.M_Ad_Configs.IsAdsOn != 1)
        {
            return;
        }

        (ads.b_IslandScape ? ExitAdImg_L : ExitAdImg_P).Texture = ads.ExitAdTexture;
    }

    public void ExitAdClick()
    {
        if (AdManager.instance is { } ads && Exists(ads) && ads.M_Ad_Configs.ExitAdLinkTo is { Length: > 0 } link)
        {
            Engine.Log.Info("ExitadLink=" + link);
            ads.OpenAddress(link);
        }
    }

    protected override void Awake()
    {
        instance = this;
        HideAll();

        // The menu's own back, under any pop-up open over it; open, the pop-up's back is its "Stay".
        BackLayer.AddTo(GameObject, Toggle, isBase: true);
        foreach (var variant in new[] { PopUp_Ad_Landscape, PopUp_Ad_Portrait, PopUp_NoAd })
        {
            BackLayer.AddTo(variant, NoClick);
        }
    }

    /// <summary>The menu's back: opens the pop-up, or closes it when it is open.</summary>
    public void Toggle()
    {
        if (isNativeExtiOpened)
        {
            HideAll();
            isNativeExtiOpened = false;
            return;
        }

        HideAll();
        PopUp_NoAd.SetActive(true);
        PopUp_NoAd.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        isNativeExtiOpened = true;
    }

    private void HideAll()
    {
        PopUp_Ad_Landscape.SetActive(false);
        PopUp_Ad_Portrait.SetActive(false);
        PopUp_NoAd.SetActive(false);
    }
}
