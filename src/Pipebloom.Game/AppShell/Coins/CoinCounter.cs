using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.AppShell.Coins;

/// <summary>
/// Shows the coin balance and counts up (or down) to it when it changes, so a grant is seen landing.
/// It looks at the stored balance a few times a second, not every frame.
/// </summary>
public sealed class CoinCounter : Component
{
    /// <summary>Frames between two looks at the stored balance.</summary>
    public const int LookEvery = 10;

    /// <summary>Seconds a change takes to count through.</summary>
    public const float CountSeconds = 0.6f;

    public Text Label = null!;

    private int _frame;
    private int _target;
    private float _shown;
    private float _rate;

    /// <summary>The balance the counter is heading for.</summary>
    public int Target => _target;

    protected override void OnEnable()
    {
        _target = CoinBalance.Read(Engine.Settings);
        _shown = _target;
        _frame = 0;
        Write();
    }

    protected override void Update()
    {
        if (++_frame >= LookEvery)
        {
            _frame = 0;
            var balance = CoinBalance.Read(Engine.Settings);
            if (balance != _target)
            {
                _target = balance;
                _rate = MathF.Max(1f, MathF.Abs(_target - _shown) / CountSeconds);
            }
        }

        if (_shown == _target)
        {
            return;
        }

        var step = _rate * Engine.Time.UnscaledDeltaTime;
        _shown = MathF.Abs(_target - _shown) <= step ? _target : _shown + MathF.Sign(_target - _shown) * step;
        Write();
    }

    private void Write() => Label.Content = ((int)MathF.Round(_shown)).ToString("N0", CultureInfo.InvariantCulture);
}
