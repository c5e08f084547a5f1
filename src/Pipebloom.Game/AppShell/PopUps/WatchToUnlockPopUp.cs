using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// Watch a video to unlock the next locked item of a list, then see it congratulated. The offer
/// cycles through the list from the item after the one offered last, across runs. After one unlock
/// in this component's life every later opening shows the congratulations for that item. The
/// decline button's label fades in from 2 s after opening. Hides its own object at creation, so its
/// object must start active.
/// </summary>
public sealed class WatchToUnlockPopUp : Component
{
    public const string UnlockKeyPrefix = BoardLooks.UnlockKeyPrefix;
    public const string CurrentUpgradeIndexKey = "CurrentUpgradeIndex";

    static WatchToUnlockPopUp() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static WatchToUnlockPopUp? instance { get; private set; }

    public GameObject PopUp = null!;

    /// <summary>The decline button; its child 0 carries the label that fades in.</summary>
    public GameObject NoThanksBtn = null!;

    public GameObject WatchTounlockPop = null!;

    public GameObject CongratulationsPop = null!;

    public bool IsShowUnlockedPop;

    /// <summary>One display object per position of <see cref="UnlockUpgradeIndexs"/>.</summary>
    public GameObject[] AllUpgrades = [];

    public int SelectedUpgradeIndex;

    /// <summary>The item numbers this pop-up can unlock, in offer order.</summary>
    public int[] UnlockUpgradeIndexs = [];

    public static string UnlockKey(int item) => UnlockKeyPrefix + item.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Open()
    {
        if (IsAllUpgradesUnLocked() && !IsShowUnlockedPop)
        {
            return;
        }

        GameObject.SetActive(true);
        WatchTounlockPop.SetActive(false);
        CongratulationsPop.SetActive(false);
        foreach (var item in AllUpgrades)
        {
            item.SetActive(false);
        }

        if (IsShowUnlockedPop)
        {
            Engine.Log.Info("WatchToUnlockPopUp congratulations for position " + SelectedUpgradeIndex);
            Engine.Settings.SetInt(AdManager.UpgradeSingleItemWatchKey, 1);
            CongratulationsPop.SetActive(true);
            ShowUpgrade();
        }
        else
        {
            WatchTounlockPop.SetActive(true);
            SelectedUpgradeIndex = GetLockedUpgradeIndex();
            ShowUpgrade();
            PopUpTweens.PopIn(NoThanksBtn, 0.5f, 0.5f);
        }

        PopUpTweens.SlideIn(PopUp);
        CancelInvoke(nameof(FadeIn));
        Label()?.CrossFadeAlpha(0f, 0f, false);
        Invoke(nameof(FadeIn), 2f);
    }

    public void FadeIn() => Label()?.CrossFadeAlpha(1f, 2f, false);

    /// <summary>Every listed item is unlocked; an empty list counts as all unlocked.</summary>
    public bool IsAllUpgradesUnLocked()
    {
        foreach (var item in UnlockUpgradeIndexs)
        {
            if (Engine.Settings.GetInt(UnlockKey(item), 0) == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The position of the first locked item after the one offered last, wrapping round; the position found is stored.</summary>
    public int GetLockedUpgradeIndex()
    {
        var settings = Engine.Settings;
        for (var tries = 0; tries <= UnlockUpgradeIndexs.Length; tries++)
        {
            var p = settings.GetInt(CurrentUpgradeIndexKey, -1) + 1;
            if (p < 0 || p >= UnlockUpgradeIndexs.Length)
            {
                p = 0;
            }

            settings.SetInt(CurrentUpgradeIndexKey, p);
            if (settings.GetInt(UnlockKey(UnlockUpgradeIndexs[p]), 0) == 0)
            {
                return p;
            }
        }

        // Only reached when every item is unlocked, which Open rules out.
        return settings.GetInt(CurrentUpgradeIndexKey, 0);
    }

    public void ShowUpgrade()
    {
        Engine.Log.Info("WatchToUnlockPopUp shows position " + SelectedUpgradeIndex);
        if (AdManager.instance is { } ads && Exists(ads))
        {
            ads.Upgrades_N_Camera.SetActive(true);
        }

        AllUpgrades[SelectedUpgradeIndex].SetActive(true);
    }

    /// <summary>Asks for a rewarded video; once watched the item on offer is unlocked and congratulated.</summary>
    public void WatchToUnlockBtnClick()
    {
        Engine.Log.Info("WatchToUnlockPopUp watch for position " + SelectedUpgradeIndex);
        if (AdManager.instance is not { } ads || !Exists(ads))
        {
            return;
        }

        ads.ShowRewardVideoWithCallback(watched =>
        {
            if (!watched || !Exists(this))
            {
                return;
            }

            Engine.Settings.SetInt(UnlockKey(UnlockUpgradeIndexs[SelectedUpgradeIndex]), 1);
            IsShowUnlockedPop = true;
            Open();
        });
    }

    public void ContinueBtnClick() => Close();

    public void Close()
    {
        if (AdManager.instance is { } ads && Exists(ads))
        {
            ads.Upgrades_N_Camera.SetActive(false);
        }

        GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    private Graphic? Label() => NoThanksBtn.Transform.ChildCount > 0 ? NoThanksBtn.Transform.GetChild(0).GameObject.GetComponent<Graphic>() : null;
}
