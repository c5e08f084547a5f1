using Pipebloom.Engine.Core;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// One layer of the picture. Once per frame, after the engine's frame has run, each pass first
/// notes what of its picture changed since the last frame drawn; when nothing changed anywhere the
/// frame is not drawn, and otherwise the passes draw in list order, each over the one before,
/// between BeginDrawing and EndDrawing, with the drawing kept to the part that changed.
/// </summary>
internal interface IDrawPass
{
    /// <summary>Adds to <paramref name="damage"/> where this frame's picture of the pass differs from the last frame's.</summary>
    void Note(GameEngine engine, FrameDamage damage);

    void Draw(GameEngine engine);
}
