using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Tweening;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Promo;

/// <summary>
/// The more-games panel: one of the makers' other apps at a time, the next one at each activation,
/// continuing across runs. Tapping the picture opens that app's store address. Without pictures,
/// or with the configuration's list of them empty, the panel hides itself.
/// </summary>
public sealed class OtherGameController : Component
{
    public const string LastShownMGIndexKey = "LastShownMGIndex";

    public Image OtherGameImage = null!;

    public int OtherGameIndex;

    public void MGBtnClick()
    {
        if (AdManager.instance is { } ads && Exists(ads))
        {
            var links = ads.M_Ad_Configs.MgLinkToList;
            if (OtherGameIndex >= 0 && OtherGameIndex < links.Count)
            {
                Engine.Log.Info("MGBtnClick url=" + links[OtherGameIndex]);
                ads.OpenAddress(links[OtherGameIndex]);
            }
            else
            {
                Engine.Log.Warning($"MGBtnClick: no store address for more-games picture {OtherGameIndex}");
            }
        }

        Close();
    }

    public void Close() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        var ads = AdManager.instance is { } found && Exists(found) ? found : null;
        var pictures = ads?.MgImgList ?? [];
        Engine.Log.Error("---- OtherGameController pictures=" + pictures.Count);
        if (ads is not null && ads.M_Ad_Configs.MgImgLinkList.Count > 0 && pictures.Count > 0)
        {
            var settings = Engine.Settings;
            OtherGameIndex = settings.GetInt(LastShownMGIndexKey, -1) + 1;
            if (OtherGameIndex < 0 || OtherGameIndex >= pictures.Count)
            {
                OtherGameIndex = 0;
            }

            settings.SetInt(LastShownMGIndexKey, OtherGameIndex);
            if (pictures[OtherGameIndex] is { } picture)
            {
                OtherGameImage.Picture = picture;
                Transform.LocalScale = Vector3.Zero;
                Engine.Tweens.ScaleTo(GameObject, Vector3.One, 1f, EaseType.spring, 0.3f);
                return;
            }
        }

        GameObject.SetActive(false);
    }
}
