using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// The toast: a one-line message the app shows over whatever page is up. It hides its own object at
/// creation (so its object must start active) and shows it again for each message; what the object
/// does on showing (<see cref="ToastMotion"/>) therefore starts over with every message, even while
/// one is on screen. Reached through the ad manager's <c>ShowToast</c>.
/// </summary>
public sealed class ToastHandler : Component
{
    static ToastHandler() => StaticInstances.ResetOnEngineStart(static () => Instance = null);

    public static ToastHandler? Instance { get; private set; }

    /// <summary>The widest the toast grows, in canvas units: the room between the top corners' buttons on a phone-shaped screen.</summary>
    public const float MaxWidth = 680f;

    public const float Height = 96f;

    /// <summary>Canvas units from the screen's top to the toast's, where nothing else stands in the way.</summary>
    public const float TopGap = 24f;

    /// <summary>
    /// What a toast keeps clear of besides buttons: a card's title ribbon, the coin balance, which
    /// counts while a toast tells of the coins, and a screen's title.
    /// </summary>
    public static readonly IReadOnlyList<string> KeptClear = ["Ribbon", "CoinBalance", "Title"];

    public const float FontSize = 40f;

    public const float Padding = 30f;

    // A generous average advance of the bold face, in font sizes: the pill is made wide enough for
    // the message, and the renderer shrinks the line where the real glyphs are wider still.
    private const float Advance = 0.6f;

    public Text ToastTxt = null!;

    /// <summary>The toast's width for <paramref name="msg"/>: its one line and the pill's ends, at most <see cref="MaxWidth"/>.</summary>
    public static float WidthFor(string msg) => Math.Clamp((msg?.Length ?? 0) * FontSize * Advance + 2f * Padding, 3f * Height, MaxWidth);

    /// <summary>Main thread.</summary>
    public void ShowToast(string msg)
    {
        ToastTxt.Content = msg;
        var rect = RectTransform.Of(GameObject);
        rect.SizeDelta = new Vector2(WidthFor(msg), rect.SizeDelta.Y);
        PlaceClear(rect);
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Puts the toast in the first of its bands (the top, under the top row, lower down, the bottom) that covers
    /// no button, no card's ribbon and not the screen's centre, where the board is; the top when none is clear.
    /// </summary>
    private void PlaceClear(RectTransform rect)
    {
        var canvas = rect.Canvas;
        var scale = canvas?.ScaleFactor ?? 1f;
        var height = Engine.ScreenSize.Y / MathF.Max(scale, 1e-3f);
        var bands = new[] { TopGap, TopGap + 2f * Height, TopGap + 5.5f * Height, height - 2.5f * Height };
        var blocked = Blockers(canvas);
        var centre = Engine.ScreenSize / 2f;
        foreach (var gap in bands)
        {
            rect.AnchoredPosition = new Vector2(0f, -gap);
            var at = rect.ScreenRect;
            if (!at.Contains(centre) && !blocked.Exists(b => b.Overlaps(at)))
            {
                return;
            }
        }

        rect.AnchoredPosition = new Vector2(0f, -TopGap);
    }

    // What a toast must not cover: the buttons that can be pressed, and what it keeps clear of besides.
    private List<Rect> Blockers(Canvas? own)
    {
        var blocked = new List<Rect>();
        foreach (var button in Engine.Ui.Buttons)
        {
            if (button.GameObject.ActiveInHierarchy && button.Interactable && RectTransform.Of(button.GameObject).Canvas != own)
            {
                blocked.Add(RectTransform.Of(button.GameObject).ScreenRect);
            }
        }

        foreach (var canvas in Engine.Ui.Canvases)
        {
            if (canvas != own && canvas.GameObject.ActiveInHierarchy)
            {
                AddRibbons(canvas.Transform, blocked);
            }
        }

        return blocked;
    }

    private static void AddRibbons(Transform parent, List<Rect> into)
    {
        foreach (var child in parent.Children)
        {
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            if (KeptClear.Contains(child.GameObject.Name))
            {
                into.Add(RectTransform.Of(child.GameObject).ScreenRect);
            }

            AddRibbons(child, into);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        GameObject.SetActive(false);
    }
}
