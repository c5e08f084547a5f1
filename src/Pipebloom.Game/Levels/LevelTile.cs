/*
 * Shows a level as open or locked: Show keeps the state, then sets the button, number, lock and
 * star pictures to match it.
 */
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.Levels;

/// <summary>One level's tile on the level select; <see cref="LevelSelect"/> sets it from the stored progress at its first frame.</summary>
public sealed class LevelTile : Component
{
    public int Number;

    public Image? Face;

    public Text? NumberLabel;

    public Text? TitleLabel;

    public GameObject? Lock;

    public Image[] Stars = [];

    public Color LockedFace;

    public bool Open { get; private set; }

    public void Show(bool open, int stars)
    {
        Open = open;
        // An open tile keeps the colour its face already has.
        if (Face is not null && !open)
        {
            Face.Color = LockedFace;
        }

        // A Button must be found here, while the face, label and lock may be absent.
        GetComponent<Button>()!.Interactable = open;
        NumberLabel?.GameObject.SetActive(open);
        Lock?.SetActive(!open);
        for (var s = 0; s < Stars.Length; s++)
        {
            // With 2 stars and three pictures, the first two are filled.
            Stars[s].Picture = s < stars ? Pictures.StarFilled : Pictures.StarEmpty;
            Stars[s].Color = open ? Color.White : Color.White.WithAlpha(0.4f);
        }
    }
}
