using Pipebloom.Engine.Tweening;

namespace Pipebloom.Engine.Core;

// The tweening facility, made on first use so that engines without tweens pay nothing per frame.
public sealed partial class GameEngine
{
    private TweenSystem? _tweens;

    public TweenSystem Tweens => _tweens ??= CreateTweens();

    private TweenSystem CreateTweens()
    {
        var tweens = new TweenSystem(this);
        FrameSystems += tweens.Step;
        return tweens;
    }
}
