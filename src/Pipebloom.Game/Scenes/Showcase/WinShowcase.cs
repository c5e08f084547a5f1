using System.Collections;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Timing;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>
/// A shipped level played by itself, to look at the win panel: the fewest-taps solution with one
/// piece turned a full round first, so the win takes four taps over par. The board keeps the level's
/// name ("level11"), so the panel tells and stores its result as that level's.
/// </summary>
public static class WinShowcase
{
    public const string SceneName = "WinShowcase";

    public const int Level = 11;

    public const int WastedTaps = 4;

    public static void Build(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.Engine.ContentRoot ?? throw new InvalidOperationException("the host gave the engine no content root, so there is no level to play");
        var level = LevelFile.Load(Path.Combine(LevelScenes.Folder(root), LevelScenes.Prefix + Level + ".json"));
        PlayableLevel.Build(scene, level, LevelScenes.Prefix + Level);
        scene.Create("AutoPlay").AddComponent<AutoPlay>();
    }

    private sealed class AutoPlay : Component
    {
        private static readonly WaitForSeconds Pause = new(0.05f);

        protected override void Start() => StartRoutine(Play());

        private IEnumerator Play()
        {
            var board = Engine.FindObjectOfType<LevelBoard>()!;
            var solution = LevelSolver.Solve(board.Level)!;
            var first = solution.Moves[0];
            var moves = new[] { first with { Taps = WastedTaps } }.Concat(solution.Moves);
            foreach (var move in moves)
            {
                for (var tap = 0; tap < move.Taps; tap++)
                {
                    board.At(move.Column, move.Row)!.GetComponent<cuderotation>()!.rotate();
                    yield return new WaitUntil(() => !board.At(move.Column, move.Row)!.GetComponent<cuderotation>()!.Turning);
                    yield return Pause;
                }
            }
        }
    }
}
