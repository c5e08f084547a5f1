/*
 * Sets up a water source and decides, frame by frame, whether it is running. Start paints the
 * assembly in the source's colour and collects the outlet scanners; Update then probes from those
 * scanners and turns the hits into the running flag. The child count selects both the scanners
 * stored and the rule applied, so the two methods must agree on it. Pieces facing an outlet copy
 * the colour every frame, while the paint is applied only once.
 */
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Rendering;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// A water source. Its object (named "main") sits in the source assembly, whose child 1 is the
/// water path and child 3 a group of four colour markers (children 0 to 3), painted the source's
/// colour at set-up; its own children are its outlets' scanners. <see cref="waterinthis"/> tells pieces and tunnels whether the source is running.
/// </summary>
public sealed class waterstart : Component
{
    public BoxCollider? ray1;
    public BoxCollider? ray2;
    public BoxCollider? ray3;

    /// <summary>The source's water colour; never changes after set-up.</summary>
    public Color startcolor = Color.Blue;

    /// <summary>True while an outlet touches an opening.</summary>
    public bool waterinthis;

    public GameObject? scanner1;
    public GameObject? scanner2;
    public GameObject? scanner3;
    public GameObject? waterpath;

    /// <summary>
    /// One memo per outlet, passed by reference to the probe of the same number; sharing one would
    /// mix the answers of different openings.
    /// </summary>
    private ProbeMemo _probe1;
    private ProbeMemo _probe2;
    private ProbeMemo _probe3;

    protected override void Start()
    {
        var assembly = Transform.Parent;
        // Without a parent, set-up ends here: no scanner is assigned and nothing is painted.
        if (assembly is null)
        {
            return;
        }

        assembly.GameObject.Name = PuzzleNames.Source;
        if (assembly.ChildCount > 3)
        {
            var markers = assembly.GetChild(3);
            // Both bounds matter: a group of two markers paints two, a group of six only its first
            // four.
            for (var i = 0; i < 4 && i < markers.ChildCount; i++)
            {
                Paint(markers.GetChild(i).GameObject, startcolor);
            }
        }

        var own = Transform;
        if (own.ChildCount > 0)
        {
            scanner1 = own.GetChild(0).GameObject;
        }

        if (assembly.ChildCount > 1)
        {
            waterpath = assembly.GetChild(1).GameObject;
            Paint(waterpath, startcolor);
        }

        // The first scanner is already taken above, so a single outlet needs no case.
        switch (own.ChildCount)
        {
            case 2:
                scanner2 = own.GetChild(1).GameObject;
                break;
            case 3:
                scanner2 = own.GetChild(1).GameObject;
                scanner3 = own.GetChild(2).GameObject;
                break;
        }
    }

    protected override void Update()
    {
        switch (Transform.ChildCount)
        {
            case 1:
                ray1 = Probe.Cast(scanner1, PuzzleNames.ProbeLength, ref _probe1);
                // A miss stops the source and a scanner starts it; a hit on anything else leaves
                // the flag as it was.
                if (ray1 is null)
                {
                    waterinthis = false;
                }
                else if (IsScanner(ray1))
                {
                    waterinthis = true;
                }

                break;
            case 2:
                ray1 = Probe.Cast(scanner1, PuzzleNames.ProbeLength, ref _probe1);
                ray2 = Probe.Cast(scanner2, PuzzleNames.ProbeLength, ref _probe2);
                // The first outlet to meet anything decides alone; the second counts only when the
                // first misses.
                waterinthis = (ray1 ?? ray2) is { } first && IsScanner(first);
                break;
            case 3:
                ray1 = Probe.Cast(scanner1, PuzzleNames.ProbeLength, ref _probe1);
                ray2 = Probe.Cast(scanner2, PuzzleNames.ProbeLength, ref _probe2);
                ray3 = Probe.Cast(scanner3, PuzzleNames.ProbeLength, ref _probe3);
                // One scanner is enough to run, but stopping takes three misses. One untagged hit
                // and two misses keep the last value.
                if (ray1 is null && ray2 is null && ray3 is null)
                {
                    waterinthis = false;
                }
                else if (IsScanner(ray1) || IsScanner(ray2) || IsScanner(ray3))
                {
                    waterinthis = true;
                }

                break;
        }
    }

    internal static bool IsScanner(BoxCollider? met) => met is not null && met.GameObject.CompareTag(PuzzleNames.ScannerTag);

    /// <summary>
    /// A null target or one without a renderer is skipped, so callers need not check.
    /// </summary>
    internal static void Paint(GameObject? target, Color color)
    {
        if (target?.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Material.Color = color;
        }
    }
}
