using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The settings card's edge smoothing: each tap takes the next way, from Auto (what the game
/// measured this machine can afford) through sharp edges, the softening filter and the smoothest,
/// four samples a pixel, and back to Auto. The host keeps the choice and draws by it from the next
/// frame; the button's words say the choice.
/// </summary>
public sealed class EdgesButton : Component
{
    public const string ObjectName = "EdgesButton";

    /// <summary>The caption's words (its shade and its face), which the builder hands in.</summary>
    public List<Text> Labels { get; } = [];

    private static readonly EdgeSmoothing[] Order = [EdgeSmoothing.Auto, EdgeSmoothing.Off, EdgeSmoothing.Filter, EdgeSmoothing.Multisample];

    /// <summary>The words for a choice, as the button shows them.</summary>
    public static string Words(EdgeSmoothing choice) => "Edges: " + choice switch
    {
        EdgeSmoothing.Off => "sharp",
        EdgeSmoothing.Filter => "soft",
        EdgeSmoothing.Multisample => "smoothest",
        _ => "auto",
    };

    public void OnClick()
    {
        var smoothing = Engine.Platform.EdgeSmoothing;
        smoothing.Choice = Order[(Array.IndexOf(Order, smoothing.Choice) + 1) % Order.Length];
        Show();
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        var words = Words(Engine.Platform.EdgeSmoothing.Choice);
        foreach (var text in Labels)
        {
            text.Content = words;
        }
    }
}
