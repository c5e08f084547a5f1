using Pipebloom.Engine.Core;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// One layer of the picture, drawn once per frame between BeginDrawing and EndDrawing, after the
/// engine's frame has run. Passes draw in list order, each over the one before.
/// </summary>
internal interface IDrawPass
{
    void Draw(GameEngine engine);
}
