using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Scenes;

/// <summary>The boot scene's one job for now: open the first page, the scene at position 1, on the first frame.</summary>
public sealed class OpenFirstPage : Component
{
    protected override void Start() => Engine.Scenes.LoadScene(1);
}
