using System.Globalization;
using Pipebloom.Engine.Core;

namespace Pipebloom.Game.AppShell.TimedGifts;

/// <summary>
/// Keeps the times of the last daily gift and the last offline earnings as stored packed dates, and
/// tells how long ago each was. On the first run it writes both. A stored stamp that cannot be read
/// back, or that lies in the future (a clock once set ahead and then put right), counts as now and is
/// written again, with one warning: a clock turned back never locks the gifts out, and turning it
/// back and forth never makes a gift due twice.
/// </summary>
public sealed class DateController : Component
{
    public const string DailyGiftLastTimeKey = "DailyGiftLastTime";
    public const string OfflineEarningsLastTimeKey = "OfflineEarningsLastTime";

    static DateController() => StaticInstances.ResetOnEngineStart(static () => Instance = null);

    public static DateController? Instance { get; private set; }

    public DateTime currentDate_OfflineEarnings;

    public DateTime currentDate_DailyGift;

    public void SetDailyGiftLastTime() => Stamp(DailyGiftLastTimeKey);

    public void SetOfflineEarningLastTime() => Stamp(OfflineEarningsLastTimeKey);

    public TimeSpan GetTimeSpanDifference_DailyGift()
    {
        currentDate_DailyGift = Engine.Platform.Device.Now;
        return Since(DailyGiftLastTimeKey, currentDate_DailyGift);
    }

    public TimeSpan GetTimeSpanDifference_OfflineEarnings()
    {
        currentDate_OfflineEarnings = Engine.Platform.Device.Now;
        return Since(OfflineEarningsLastTimeKey, currentDate_OfflineEarnings);
    }

    /// <summary>The packed text of the device's time now.</summary>
    public string NowText() => PackedDate.PackLocal(Engine.Platform.Device.Now, Engine.Platform.Device).ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (Engine.Settings.HasKey(OfflineEarningsLastTimeKey))
        {
            Engine.Log.Error("DateController timings are already saved");
            return;
        }

        Engine.Log.Error("DateController timings saved for the first time");
        SetOfflineEarningLastTime();
        SetDailyGiftLastTime();
    }

    private void Stamp(string key) => Engine.Settings.SetString(key, NowText());

    private TimeSpan Since(string key, DateTime now)
    {
        var device = Engine.Platform.Device;
        var text = Engine.Settings.GetString(key, NowText());
        var stored = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed) ? PackedDate.Unpack(packed, device) : null;
        if (stored is null)
        {
            Engine.Log.Warning($"DateController: the stored {key} \"{Shorten(text)}\" is not a time; it counts as now and is written again");
            Stamp(key);
            stored = now;
        }

        else if (stored.Value > now)
        {
            Engine.Log.Warning($"DateController: the stored {key} {stored.Value:O} is later than now {now:O}; it counts as now and is written again");
            Stamp(key);
            stored = now;
        }

        Engine.Log.Info($"DateController {key} stored={stored.Value:O} now={now:O}");
        var span = new TimeSpan(now.Ticks - stored.Value.Ticks);
        Engine.Log.Info($"DateController span={span} seconds={span.TotalSeconds.ToString(CultureInfo.InvariantCulture)} minutes={span.TotalMinutes.ToString(CultureInfo.InvariantCulture)} hours={span.TotalHours.ToString(CultureInfo.InvariantCulture)}");
        return span;
    }

    private static string Shorten(string text) => text.Length > 40 ? text[..40] + "…" : text;
}
