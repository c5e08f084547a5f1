using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.Levels;

/// <summary>
/// A button that steps through the looks of one kind the player has unlocked, storing each choice;
/// its label says the look chosen. Hidden while the player has only the look everyone has.
/// </summary>
public sealed class LookChooser : Component
{
    public IReadOnlyList<BoardLook> Kinds { get; set; } = BoardLooks.Blossoms;

    public string Key { get; set; } = BoardLooks.BlossomKey;

    /// <summary>The caption's texts (a label and its shade), all saying the look chosen.</summary>
    public IReadOnlyList<Text> Labels { get; set; } = [];

    /// <summary>The look chosen now.</summary>
    public BoardLook Chosen => BoardLooks.Chosen(Engine.Settings, Kinds, Key);

    public void OnClick()
    {
        BoardLooks.ChooseNext(Engine.Settings, Kinds, Key);
        Show();
    }

    protected override void Start()
    {
        GameObject.SetActive(BoardLooks.AnyUnlocked(Engine.Settings, Kinds));
        Show();
    }

    private void Show()
    {
        var name = Chosen.Name;
        foreach (var label in Labels)
        {
            label.Content = name;
        }
    }
}
