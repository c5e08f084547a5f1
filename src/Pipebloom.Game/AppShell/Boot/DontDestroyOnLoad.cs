using Pipebloom.Engine.Core;

namespace Pipebloom.Game.AppShell.Boot;

/// <summary>Makes its object (the root of its hierarchy) survive every later scene load, from its creation on.</summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void Awake() => Engine.Scenes.DontDestroyOnLoad(GameObject);
}
