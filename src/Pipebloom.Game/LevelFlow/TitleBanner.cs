using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The level's title as the level opens: it stands for <see cref="HoldSeconds"/>, fades out over
/// <see cref="FadeSeconds"/> and then hides itself. It runs on game time, so it waits while paused.
/// </summary>
public sealed class TitleBanner : Component
{
    public const float HoldSeconds = 2f;
    public const float FadeSeconds = 0.5f;

    private readonly List<(Graphic Graphic, float Alpha)> _graphics = [];
    private float _age;

    /// <summary>What fades: the banner's face and its words, each from the alpha it was built with.</summary>
    public Graphic[] Graphics = [];

    public Text? Label;

    protected override void Start()
    {
        foreach (var graphic in Graphics)
        {
            _graphics.Add((graphic, graphic.Color.A));
        }
    }

    protected override void Update()
    {
        _age += Engine.Time.DeltaTime;
        if (_age >= HoldSeconds + FadeSeconds)
        {
            GameObject.SetActive(false);
            return;
        }

        var share = _age <= HoldSeconds ? 1f : 1f - ((_age - HoldSeconds) / FadeSeconds);
        foreach (var (graphic, alpha) in _graphics)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha * share);
        }
    }
}
