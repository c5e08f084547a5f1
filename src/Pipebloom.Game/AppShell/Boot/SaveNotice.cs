using Pipebloom.Engine.Core;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Boot;

/// <summary>
/// Tells the player, once a run, when their progress cannot reach the disk (the disk is full, the data
/// folder cannot be written): one short notice, not one for every write. A store that is only busy
/// (another program holds it for a moment) is waited for without a word. Lives on the ad manager's
/// object for the whole run.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string DiskFull = "Progress can't be saved: the disk is full";
    public const string ReadOnly = "Progress can't be saved: the data folder can't be written";
    public const string Other = "Progress can't be saved right now";

    /// <summary>The notice this run has shown, if any.</summary>
    public string? Shown { get; private set; }

    public static string? NoticeFor(StoreProblem? problem) => problem?.Kind switch
    {
        StoreProblemKind.DiskFull => DiskFull,
        StoreProblemKind.ReadOnly => ReadOnly,
        StoreProblemKind.Other => Other,
        _ => null,
    };

    protected override void Update()
    {
        if (Shown is not null || NoticeFor(Engine.Settings.Problem) is not { } notice || AdManager.instance is not { } ads || !Exists(ads))
        {
            return;
        }

        Shown = notice;
        Engine.Log.Warning($"{notice} ({Engine.Settings.Problem?.Detail})");
        ads.ShowToast(notice);
    }
}
