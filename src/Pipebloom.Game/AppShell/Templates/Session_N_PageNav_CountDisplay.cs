using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Templates;

/// <summary>
/// Shows, on the text of its object, the session count or one page's navigation count, half a second
/// after the page starts, so the page's own report has counted first.
/// </summary>
public sealed class Session_N_PageNav_CountDisplay : Component
{
    public bool isSessionNavteCount;

    public AdManager.PageType pageType;

    public void SetNavigationCountDisplay()
    {
        var text = GetComponent<Text>();
        if (text is null)
        {
            return;
        }

        var settings = Engine.Settings;
        if (isSessionNavteCount)
        {
            text.Content = "SessionCount=" + settings.GetInt(AdManager.SessionCountKey, 1).ToString(CultureInfo.InvariantCulture);
            return;
        }

        var key = pageType switch
        {
            AdManager.PageType.Menu => MenuSample.MenuPageNavigationCountKey,
            AdManager.PageType.LvlSelection => AdManager.LevelsPageNavigationCountKey,
            AdManager.PageType.Upgrade => AdManager.UpgradePageNavigationCountKey,
            _ => null,
        };
        if (key is not null)
        {
            text.Content = "PageNavigationCount=" + settings.GetInt(key, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Start() => Invoke(nameof(SetNavigationCountDisplay), 0.5f);
}
