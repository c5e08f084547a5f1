using Pipebloom.Engine.Core;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.LevelFlow;

namespace Pipebloom.Game.AppShell;

/// <summary>
/// The app shell on the menu, beside its start: reports page Menu when the menu has opened and action
/// Menu_Play when its play button was pressed, both with level 0 (the menu is outside any level);
/// skipped while the run has no ad manager.
/// </summary>
public sealed class MenuShell : Component
{
    private levelloder? _menu;

    protected override void Awake()
    {
        _menu = GetComponent<levelloder>();
        if (_menu is not null)
        {
            _menu.Opened += OnOpened;
            _menu.Played += OnPlayed;
        }
    }

    protected override void OnDestroy()
    {
        if (_menu is not null)
        {
            _menu.Opened -= OnOpened;
            _menu.Played -= OnPlayed;
        }
    }

    private static void OnOpened() => AdManager.Live?.RunActions(AdManager.PageType.Menu, 0, 0);

    private static void OnPlayed() => AdManager.Live?.RunActions(AdManager.Actiontype.Menu_Play, 0, 0);
}
