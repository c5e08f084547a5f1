using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Rendering;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>
/// Slides the main texture of its object's renderer along v by <see cref="Speed"/> texture units per
/// second of game time, so water seems to run; it stands still while game time does.
/// </summary>
public sealed class WaterScroll : Component
{
    public float Speed = 0.35f;

    private MeshRenderer? _renderer;
    private float _startV;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _startV = _renderer?.Material.MainTextureOffset.Y ?? 0f;
    }

    protected override void Update()
    {
        if (_renderer is null)
        {
            return;
        }

        // The texture repeats every unit, so the offset is kept small where floats are fine-grained.
        var v = (float)((_startV + Speed * Engine.Time.Time) % 1.0);
        _renderer.Material.MainTextureOffset = new Vector2(_renderer.Material.MainTextureOffset.X, v);
    }
}
