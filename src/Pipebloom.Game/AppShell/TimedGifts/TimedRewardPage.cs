using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.TimedGifts;

/// <summary>
/// What the daily gift and the offline earnings share: a claim that shows the coin effect, credits
/// and toasts the coins and closes 1.5 s later, and a doubled claim for a rewarded video that falls
/// back to the plain one when the video is not watched. A claim is taken once: after it the claim
/// buttons stop answering until the page opens again. Each page hides its own object at creation,
/// so its object must start active.
/// </summary>
public abstract class TimedRewardPage : Component
{
    /// <summary>Seconds from a claim to the page closing.</summary>
    public const float CloseAfterClaim = 1.5f;

    /// <summary>The claim of this opening has been taken.</summary>
    internal bool Claimed { get; private set; }

    /// <summary>The amount on offer.</summary>
    protected abstract int Amount { get; set; }

    protected abstract GameObject Effect { get; }

    protected abstract GameObject PlainButton { get; }

    protected abstract GameObject DoubleButton { get; }

    /// <summary>
    /// The back key on the page: its plain claim, since opening it already spent the day's (or the
    /// absence's) gift and closing it unclaimed would lose the coins; once claimed, it closes.
    /// </summary>
    public void ClaimOrClose()
    {
        if (Claimed)
        {
            Close();
            return;
        }

        ClaimPlain();
    }

    public void Close()
    {
        Ads()?.DisableParticlesCamera();
        GameObject.SetActive(false);
    }

    /// <summary>Shows the page with its claims answering again.</summary>
    protected void Show()
    {
        GameObject.SetActive(true);
        CancelInvoke(nameof(Close));
        SetClaimed(false);
    }

    protected void ClaimPlain()
    {
        if (Claimed || Ads() is not { } ads)
        {
            return;
        }

        SetClaimed(true);
        ads.EnableParticlesCamera();
        Effect.SetActive(true);
        Invoke(nameof(Close), CloseAfterClaim);
        ads.ClaimCoins(Amount, AdManager.RewardDescType.Other);
    }

    protected void ClaimDoubled()
    {
        if (Claimed || Ads() is not { } ads)
        {
            return;
        }

        ads.ShowRewardVideoWithCallback(watched =>
        {
            if (!Exists(this) || !GameObject.ActiveSelf || Claimed)
            {
                return;
            }

            if (watched)
            {
                Amount *= 2;
            }

            ClaimPlain();
        });
    }

    protected override void Awake() => GameObject.SetActive(false);

    private static AdManager? Ads() => AdManager.Live;

    private void SetClaimed(bool claimed)
    {
        Claimed = claimed;
        foreach (var button in (ReadOnlySpan<GameObject>)[PlainButton, DoubleButton])
        {
            if (button.GetComponent<Button>() is { } b)
            {
                b.Interactable = !claimed;
            }
        }
    }
}
