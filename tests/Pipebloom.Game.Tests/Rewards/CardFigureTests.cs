/*
 * Opens a reward card, reads the number printed on it, claims through the named button and
 * compares the gain in coins with that number. Open hides the differences between three cards by
 * returning the figure's label and both button names, so one theory covers them, plain and
 * doubled. The welcome gift has its own test because a first run brings it up without being asked.
 * Expected sums come from the card's text, so changed reward amounts need no edit here.
 */
using System.Globalization;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.TimedGifts;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;
using static Pipebloom.Game.AppShell.Ads.AdManager;

namespace Pipebloom.Game.Tests.Rewards;

/// <summary>With the shipped configuration, what each reward card shows is what its claim credits and what its toast says.</summary>
public class CardFigureTests
{
    /// <summary>
    /// Open handles OfflineEarnings in its default branch, so a value added here would open that
    /// card until it gets its own case.
    /// </summary>
    public enum Card
    {
        GiftCoins,
        DailyGift,
        OfflineEarnings,
    }

    [Theory]
    [InlineData(Card.GiftCoins, false)]
    [InlineData(Card.GiftCoins, true)]
    [InlineData(Card.DailyGift, false)]
    [InlineData(Card.DailyGift, true)]
    [InlineData(Card.OfflineEarnings, false)]
    [InlineData(Card.OfflineEarnings, true)]
    public void What_a_card_shows_is_what_its_claim_credits_and_its_toast_says(Card card, bool doubled)
    {
        var host = PopUpHost.AtMenu();
        host.VideoReady();
        var (figure, claim, claimDouble) = Open(card);
        // The claim buttons arrive with a delay, so the test waits before reading the figure and
        // pressing.
        host.StepSeconds(3.2f);
        // Parsing accepts bare digits only; a thousands separator or a word in the label would
        // throw.
        var shown = int.Parse(figure.Content, CultureInfo.InvariantCulture);
        var before = host.Coins();

        host.Press(doubled ? claimDouble : claim);
        if (doubled)
        {
            // "Claim 2x": twice the figure on the card.
            host.WatchVideo();
        }

        var credited = host.Coins() - before;
        // A card showing 150 must credit 150, or 300 when doubled, and the toast must name the sum
        // credited.
        Assert.Equal(doubled ? 2 * shown : shown, credited);
        Assert.Equal($"{credited} coins added successfully", host.ToastText());
    }

    [Fact]
    public void The_welcome_gift_credits_the_figure_on_its_card()
    {
        var settings = new MemorySettingsStore();
        var host = ShellHost.Create(settings: settings, firstRun: true).Boot().UntilMenu();
        var page = Assert.IsType<WelcomeGiftPage>(WelcomeGiftPage.instance);
        var shown = int.Parse(Amount(page.PopUp!).Content, CultureInfo.InvariantCulture);
        var before = host.Coins();
        host.StepSeconds(1f);

        host.Press("WelcomeClaimButton");

        Assert.Equal(shown, host.Coins() - before);
    }

    private static (Text Figure, string Claim, string ClaimDouble) Open(Card card)
    {
        switch (card)
        {
            case Card.GiftCoins:
                var coins = Assert.IsType<CoinsAddedPopUp>(CoinsAddedPopUp.instance);
                coins.Open(150, RewardDescType.Gift);
                return (coins.RewardDesc!, "ClaimButton", "Claim2XButton");
            case Card.DailyGift:
                var daily = Assert.IsType<DailyGiftPage>(DailyGiftPage.Instance);
                daily.Open();
                return (daily.RewardValueTxt!, "DailyClaimButton", "DailyClaim2XButton");
            default:
                var offline = Assert.IsType<OfflineEarningsPage>(OfflineEarningsPage.Instance);
                offline.Open(3);
                return (offline.CoinsTxt!, "OfflineClaimButton", "OfflineClaim2XButton");
        }
    }

    /// <summary>
    /// Looks at direct children only, and Single throws unless exactly one of them is named
    /// "Amount".
    /// </summary>
    private static Text Amount(Engine.Core.GameObject card) =>
        card.Transform.Children.Select(child => child.GameObject).Single(child => child.Name == "Amount").GetComponent<Text>()!;
}
