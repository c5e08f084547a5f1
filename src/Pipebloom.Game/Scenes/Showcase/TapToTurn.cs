using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>Where the pointer goes down, a ray from the main camera picks the box it meets first and turns it.</summary>
public sealed class TapToTurn : Component
{
    protected override void Update()
    {
        if (!Engine.Input.PointerDown || Engine.MainCamera is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(Engine.Input.PointerPosition);
        if (Engine.Physics.Raycast(ray, out var hit, camera.FarClipPlane) && hit.GameObject.GetComponent<QuarterTurn>() is { } turn)
        {
            turn.TurnOnce();
        }
    }
}
