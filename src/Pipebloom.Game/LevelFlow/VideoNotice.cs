using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// A line beside a button whose reward is a video (the skip), shown while the internet cannot be
/// reached, so the player knows before pressing it. Looked at a few times a second.
/// </summary>
public sealed class VideoNotice : Component
{
    public const int LookEvery = 15;

    public Text Label = null!;

    private ILevelShell? _shell;
    private int _frame;

    protected override void Start()
    {
        _shell = Engine.FindObjectOfType<ui>()?.GetComponent<ILevelShell>();
        Label.Content = Hint.NeedsConnection;
        Show();
    }

    protected override void Update()
    {
        if (++_frame >= LookEvery)
        {
            _frame = 0;
            Show();
        }
    }

    private void Show()
    {
        var shown = _shell is { VideosReachable: false };
        if (Label.GameObject.ActiveSelf != shown)
        {
            Label.GameObject.SetActive(shown);
        }
    }
}
