/*
 * Checks what moves GameEngine.StructureVersion and what leaves it alone. Scene builds the same
 * small tree afresh for each case; the test reads the version, acts on the host and compares.
 * Changes feeds the structural operations to a theory one by one, while motion, layer, activation
 * and frames are tried together in a single fact. The actions find objects by name, so their names
 * must match those in Scene.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Physics;

namespace Pipebloom.Engine.Tests.Core;

/// <summary>
/// Components cache what objects are and hold against <see cref="GameEngine.StructureVersion"/>;
/// every change such a cache could depend on must move it, and plain motion must not, or the caches
/// of a board with a turning piece would never hold.
/// </summary>
public class StructureVersionTests
{
    public sealed record Change(string Name, Action<HeadlessHost> Apply)
    {
        /// <summary>
        /// The record's generated text would include the delegate as well; the name alone keeps
        /// test listings readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Scene makes "child" the first of two siblings and "other" the second of two roots, so the
    /// sibling indexes 1 and 0 below are real moves.
    /// </summary>
    public static TheoryData<Change> Changes => new(
        new Change("an object is renamed", h => h.Get("child").Name = "renamed"),
        new Change("an object is retagged", h => h.Get("child").Tag = "other"),
        new Change("an object moves to another parent", h => h.Get("child").Transform.SetParent(h.Get("other").Transform)),
        new Change("an object becomes a root", h => h.Get("child").Transform.SetParent(null)),
        new Change("children are reordered", h => h.Get("child").Transform.SetSiblingIndex(1)),
        new Change("roots are reordered", h => h.Get("other").Transform.SetSiblingIndex(0)),
        new Change("a component is added", h => h.Get("child").AddComponent<BoxCollider>()),
        new Change("a component is destroyed", h =>
        {
            h.Engine.Destroy(h.Get("child").GetComponent<BoxCollider>());
            h.Step();
        }),
        new Change("an object is destroyed", h =>
        {
            // Destroy is carried out at the end of a frame, so a step must pass before the version
            // is compared.
            h.Engine.Destroy(h.Get("child"));
            h.Step();
        }),
        new Change("a root object is destroyed", h =>
        {
            h.Engine.Destroy(h.Get("other"));
            h.Step();
        }),
        new Change("an object is created", h => h.Engine.CreateObject("new")));

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_names_tags_parents_and_components_moves_the_version(Change change)
    {
        var host = Scene();
        var before = host.Engine.StructureVersion;

        change.Apply(host);

        // Asks for a different number, not the next one, as a single operation may move the
        // version more than once.
        Assert.NotEqual(before, host.Engine.StructureVersion);
    }

    [Fact]
    public void Motion_activation_and_frames_leave_the_version_alone()
    {
        var host = Scene();
        var before = host.Engine.StructureVersion;

        var child = host.Get("child");
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        host.Get("parent").Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        child.Layer = 3;
        child.GetComponent<BoxCollider>()!.Enabled = false;
        // Switching objects or components on and off does not move the version, so a cache held
        // against it must not depend on either.
        host.Get("other").SetActive(false);
        host.Step(3);

        Assert.Equal(before, host.Engine.StructureVersion);
    }

    private static HeadlessHost Scene()
    {
        var host = new HeadlessHost(scenes => scenes.Add("s", s =>
        {
            var parent = s.Create("parent");
            s.Create("child", parent).AddComponent<BoxCollider>();
            s.Create("sibling", parent);
            s.Create("other");
        })).Boot("s");
        // Lets the first frame do its start-up work before a test takes its starting version.
        host.Step();
        return host;
    }
}
