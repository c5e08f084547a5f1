using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Tweening;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>The motions every pop-up makes, each on the tweening facility with the spring curve.</summary>
internal static class PopUpTweens
{
    /// <summary>Where a sliding panel starts, above its place.</summary>
    public const float SlideFromY = 1000f;

    public const float SlideSeconds = 0.4f;

    /// <summary>The panel takes its place at (0, <paramref name="y"/>) and slides down into it from high above.</summary>
    public static void SlideIn(GameObject panel, float y = 0f)
    {
        var tweens = panel.Engine.Tweens;
        tweens.Stop(panel);
        panel.Transform.LocalPosition = new Vector3(0f, y, 0f);
        tweens.MoveFrom(panel, TweenAxis.Y, SlideFromY, SlideSeconds, EaseType.spring, local: true);
    }

    /// <summary>The panel takes its place at the middle and slides in from far to the left.</summary>
    public static void SlideInFromLeft(GameObject panel)
    {
        var tweens = panel.Engine.Tweens;
        tweens.Stop(panel);
        panel.Transform.LocalPosition = Vector3.Zero;
        tweens.MoveFrom(panel, TweenAxis.X, -SlideFromY, SlideSeconds, EaseType.spring, local: true);
    }

    /// <summary>The button shrinks to nothing at once and grows to full size after <paramref name="delay"/>.</summary>
    public static void GrowIn(GameObject button, float seconds, float delay)
    {
        var tweens = button.Engine.Tweens;
        tweens.Stop(button);
        button.Transform.LocalScale = Vector3.Zero;
        tweens.ScaleTo(button, Vector3.One, seconds, EaseType.spring, delay);
    }

    /// <summary>The button's x and y scale drop to 0 at once and grow back to full size after <paramref name="delay"/>.</summary>
    public static void PopIn(GameObject button, float seconds, float delay)
    {
        var tweens = button.Engine.Tweens;
        tweens.Stop(button);
        button.Transform.LocalScale = Vector3.One;
        tweens.ScaleFrom(button, 0f, 0f, seconds, EaseType.spring, delay);
    }
}
