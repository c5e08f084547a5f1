using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>
/// The menu with the toast over it, saying one of the game's messages every few seconds, for a look
/// at how a toast comes and goes over a page (the boot is skipped, so there is no ad manager here).
/// </summary>
public static class ToastShowcase
{
    public static void Build(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MenuScene.Build(scene);
        BootScene.ToastLayer(scene);
        scene.Create("ToastTeller").AddComponent<ToastTeller>();
    }
}

/// <summary>Shows the next of its messages at once, then again every <see cref="Every"/> seconds.</summary>
internal sealed class ToastTeller : Component
{
    public const float Every = 3.5f;

    private static readonly string[] Messages = ["Reward Ad not available at this time", "+100 coins added to your bag", " Rewarded "];

    private int _next;

    public void Tell()
    {
        ToastHandler.Instance?.ShowToast(Messages[_next++ % Messages.Length]);
        Invoke(nameof(Tell), Every);
    }

    protected override void Start() => Tell();
}
