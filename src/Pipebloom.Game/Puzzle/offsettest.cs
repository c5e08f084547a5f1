using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Rendering;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// Scrolls the main texture of its object's mesh up once when <see cref="waterin"/> is raised and
/// down once when <see cref="waterout"/> is; each flag clears itself when the offset has passed its end.
/// </summary>
public sealed class offsettest : Component
{
    public MeshRenderer? rend;
    public bool waterin;
    public bool waterout;
    public float offset = -0.5f;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        if (waterin)
        {
            if (offset <= 0.5f)
            {
                offset += dt;
                Show();
            }
            else
            {
                waterin = false;
            }
        }

        if (waterout)
        {
            if (offset > -0.5f)
            {
                offset -= dt;
                Show();
            }
            else
            {
                waterout = false;
            }
        }
    }

    private void Show()
    {
        if (rend is not null)
        {
            rend.Material.MainTextureOffset = new Vector2(0f, offset);
        }
    }
}
