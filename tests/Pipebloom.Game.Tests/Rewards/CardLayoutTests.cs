/*
 * Opens each reward card at a landscape and a portrait size, lets it settle, and measures its
 * visible text in screen coordinates. Open maps a short name to a page and returns the page's
 * root, whose "PopUp" child gives the bounds. Texts gathers the labels beneath that child, and the
 * two Within overloads decide which labels to leave out and which overlaps to allow.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.TimedGifts;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;

namespace Pipebloom.Game.Tests.Rewards;

/// <summary>Every reward card holds what it shows: its lines inside it and apart from each other, at both window shapes.</summary>
public class CardLayoutTests
{
    /// <summary>
    /// Eight cards at two sizes make sixteen cases. "welcome" has no label of its own in Open and
    /// relies on the default branch, so a misspelt name would silently measure the welcome card.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var card in new[] { "rate", "share", "gift", "unlock", "coins", "daily", "offline", "welcome" })
        {
            data.Add(card, 1280, 720);
            data.Add(card, 640, 960);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_cards_lines_stand_inside_it_and_apart(string name, int width, int height)
    {
        // The window size is given at construction, so the card is laid out for that shape from
        // the start.
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: new Vector2(width, height), settings: FlowHost.Returning()).WithoutMenuAdAtBoot();
        var root = Open(name);
        // Cards grow in and some buttons appear late. Measuring earlier would catch rectangles in
        // mid-growth and miss labels that are not yet active.
        host.StepSeconds(3.5f);
        var card = root.Transform.Find("PopUp")!.GameObject;
        var bounds = RectTransform.Of(card).ScreenRect;

        // The lines shown, a caption's shade counted with its label; the ribbon and the close corner stand on the card's edge by design.
        var lines = Texts(card.Transform)
            .Where(t => t.GameObject.ActiveInHierarchy && t.Content.Length > 0 && t.GameObject.Name != "Shade")
            .Where(t => !Within(t.Transform, "Ribbon") && !Within(t.Transform, "CloseButton"))
            .ToList();
        foreach (var line in lines)
        {
            var rect = RectTransform.Of(line.GameObject).ScreenRect;
            // One unit of slack on each side absorbs rounding: a card spanning 100 to 500 accepts
            // text from 99 to 501.
            Assert.True(rect.X >= bounds.X - 1 && rect.XMax <= bounds.XMax + 1 && rect.Y >= bounds.Y - 1 && rect.YMax <= bounds.YMax + 1, $"\"{line.Content}\" stands outside the {name} card");
        }

        for (var i = 0; i < lines.Count; i++)
        {
            // Starting after i compares each pair once and never a line with itself; four lines
            // give six pairs.
            for (var j = i + 1; j < lines.Count; j++)
            {
                var (a, b) = (RectTransform.Of(lines[i].GameObject).ScreenRect, RectTransform.Of(lines[j].GameObject).ScreenRect);
                // Overlap is allowed when one text is an ancestor of the other, since a nested
                // label naturally lies on its parent. There is no slack here.
                Assert.False(a.Overlaps(b) && !Within(lines[i].Transform, lines[j].Transform) && !Within(lines[j].Transform, lines[i].Transform), $"\"{lines[i].Content}\" and \"{lines[j].Content}\" touch on the {name} card");
            }
        }
    }

    private static GameObject Open(string name)
    {
        switch (name)
        {
            case "rate": RatePage.instance!.Open(); return RatePage.instance.GameObject;
            case "share": SharePage.instance!.Open(); return SharePage.instance.GameObject;
            case "gift": GiftBoxPopUp.instance!.Open(); return GiftBoxPopUp.instance.GameObject;
            case "unlock": WatchToUnlockPopUp.instance!.Open(); return WatchToUnlockPopUp.instance.GameObject;
            case "coins": CoinsAddedPopUp.instance!.Open(500, AdManager.RewardDescType.Gift); return CoinsAddedPopUp.instance.GameObject;
            case "daily": DailyGiftPage.Instance!.Open(); return DailyGiftPage.Instance.GameObject;
            case "offline": OfflineEarningsPage.Instance!.Open(3); return OfflineEarningsPage.Instance.GameObject;
            default: WelcomeGiftPage.instance!.Open(); return WelcomeGiftPage.instance.GameObject;
        }
    }

    /// <summary>
    /// Walks depth first, yielding a child's text before those beneath it. The starting transform's
    /// own text is not included, and inactive objects are, so the caller has to filter.
    /// </summary>
    private static IEnumerable<Text> Texts(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.GetComponent<Text>() is { } text)
            {
                yield return text;
            }

            foreach (var inner in Texts(child))
            {
                yield return inner;
            }
        }
    }

    /// <summary>
    /// The search starts at the transform itself, so a label that bears the name counts as within
    /// it. Names match by their ending, so "MenuAdCloseButton" would count as "CloseButton".
    /// </summary>
    private static bool Within(Transform transform, string name)
    {
        for (var at = transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.Name == name || at.GameObject.Name.EndsWith(name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts at the parent, so unlike the overload above, a transform is not within itself.
    /// </summary>
    private static bool Within(Transform inner, Transform outer)
    {
        for (var at = inner.Parent; at is not null; at = at.Parent)
        {
            if (at == outer)
            {
                return true;
            }
        }

        return false;
    }
}
