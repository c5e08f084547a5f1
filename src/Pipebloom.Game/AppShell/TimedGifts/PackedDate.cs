using Pipebloom.Engine.Platform;

namespace Pipebloom.Game.AppShell.TimedGifts;

/// <summary>
/// A moment as one signed 64-bit number, stored as its decimal text: bits 0–61 count 100 ns ticks
/// since 0001-01-01, bits 62–63 hold the kind (1 universal, 2 local). A local time keeps the ticks of
/// the same instant in universal time and is turned back into local time by the device's time zone
/// when it is read, so a stamp written in one time zone reads right in another.
/// </summary>
public static class PackedDate
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long LocalKind = unchecked((long)0x8000_0000_0000_0000);
    private const long UniversalKind = 0x4000_0000_0000_0000;
    private const long TicksCeiling = 0x4000_0000_0000_0000;

    /// <summary>Packs a local time read on <paramref name="device"/>, with the offset in force now.</summary>
    public static long PackLocal(DateTime local, IDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var universal = local.Ticks - device.UtcOffset.Ticks;
        if (universal < 0)
        {
            universal += TicksCeiling;
        }

        return universal | LocalKind;
    }

    /// <summary>
    /// Reads a packed value back: a local one as a local time by the device's time zone at that
    /// instant; any other kind as its tick count with its kind. Null when the ticks lie outside the
    /// years 1 to 9999.
    /// </summary>
    public static DateTime? Unpack(long packed, IDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var ticks = packed & TicksMask;
        if ((packed & LocalKind) == 0)
        {
            var kind = (packed & UniversalKind) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified;
            return ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, kind) : null;
        }

        if (ticks > TicksCeiling - TimeSpan.TicksPerDay)
        {
            ticks -= TicksCeiling;
        }

        if (ticks > DateTime.MaxValue.Ticks)
        {
            return null;
        }

        // An instant just after year 1 in universal time that the time zone puts before it wraps to the day's end.
        var instant = ticks < 0 ? DateTime.MinValue : new DateTime(ticks, DateTimeKind.Utc);
        var local = ticks + device.UtcOffsetAt(instant).Ticks;
        if (local < 0)
        {
            local += TimeSpan.TicksPerDay;
        }

        return local >= 0 && local <= DateTime.MaxValue.Ticks ? new DateTime(local, DateTimeKind.Local) : null;
    }
}
