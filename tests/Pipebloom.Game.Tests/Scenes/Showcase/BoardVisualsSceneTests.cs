/*
 * Boots the board visuals showcase on a headless host, with no window, and checks how it is
 * registered, its camera and its timed show. Each test boots a host of its own and steps it by
 * hand, so the show advances only as far as the test asks. The two lookup helpers read a blossom's
 * scale and the celebration object afresh on each call, which lets one test compare them before
 * and after the delay.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Game.Tests.Scenes.Showcase;

public class BoardVisualsSceneTests
{
    private static HeadlessHost Boot() => new HeadlessHost(GameScenes.AddTo, screenSize: new Vector2(720, 1280)).Boot(ShowcaseScenes.BoardVisuals);

    /// <summary>
    /// Reads the first child of the tree's first child, so reordering the tree's hierarchy breaks
    /// this lookup.
    /// </summary>
    private static float BlossomScale(HeadlessHost host, string tree) =>
        host.Get(tree).Transform.GetChild(0).GetChild(0).LocalScale.X;

    private static GameObject Pop(HeadlessHost host) =>
        host.Engine.Roots.Single(r => r.GameObject.Name == Celebration.ObjectName).GameObject;

    [Fact]
    public void The_scene_is_registered_after_the_demo_and_loads_without_errors()
    {
        var host = Boot();
        host.Step();

        var names = host.Engine.Scenes.BuildList.Select(d => d.Name).ToList();
        Assert.True(names.IndexOf(ShowcaseScenes.BoardVisuals) > names.IndexOf(ShowcaseScenes.Demo));
        Assert.Same(host.Get(BoardVisualsScene.CameraName).GetComponent<Camera>(), host.Engine.MainCamera);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void After_a_second_the_first_tree_blooms_and_the_celebration_bursts()
    {
        var host = Boot();
        host.Step();
        Assert.False(Pop(host).ActiveSelf);

        // Stops a tenth of a second short of the delay, when all trees must still be buds.
        host.StepSeconds(BoardVisualsShow.Delay - 0.1f);
        Assert.All(BoardVisualsScene.TreeNames, t => Assert.Equal(TreeModel.BudScale, BlossomScale(host, t), 1e-5f));

        // Lands 0.8 s past the delay: time enough for the first tree to reach full scale, while
        // the others have not begun.
        host.StepSeconds(0.9f);
        Assert.Equal(1f, BlossomScale(host, BoardVisualsScene.TreeNames[0]), 1e-5f);
        Assert.All(BoardVisualsScene.TreeNames.Skip(1), t => Assert.Equal(TreeModel.BudScale, BlossomScale(host, t), 1e-5f));
        Assert.True(Pop(host).ActiveSelf);
        Assert.True(Pop(host).GetComponent<Celebration>()!.IsBursting);
    }
}
