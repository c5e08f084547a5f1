using Pipebloom.Engine.Hosting;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.Tests.Puzzle.Support;

/// <summary>Small boards written as level files, built by the real builder and loaded in the headless host.</summary>
internal static class Boards
{
    public const string Scene = "test board";

    /// <summary>A one-row board; the source at column 0 and a piece per later column, as JSON objects.</summary>
    public static HeadlessHost Load(string json)
    {
        var level = LevelFile.ParseBoard(json, "test.json");
        var host = new HeadlessHost(scenes => scenes.Add(Scene, scene => PlayableLevel.Build(scene, level, Scene)));
        host.Boot(Scene);
        return host;
    }

    public static string Level(string board, string sources, string pieces, string tunnels = "[]") =>
        $$"""{ "board": {{board}}, "sources": {{sources}}, "pieces": {{pieces}}, "tunnels": {{tunnels}} }""";

    /// <summary>Turns a piece's root straight to a number of quarter turns, as if the player had finished turning it.</summary>
    public static void SetTurns(this HeadlessHost host, int column, int row, int quarterTurns) =>
        host.Board().At(column, row)!.Transform.EulerAnglesDegrees = new System.Numerics.Vector3(0f, quarterTurns * 90f, 0f);

    public static waterstart SourceAt(this HeadlessHost host, int column, int row) =>
        host.Board().At(column, row)!.Transform.GetChild(2).GameObject.GetComponent<waterstart>()!;

    public static tunnel Tunnel(this HeadlessHost host, int index = 0) =>
        host.Engine.FindObjectsOfType<tunnel>()[index];
}
