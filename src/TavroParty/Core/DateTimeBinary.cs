namespace TavroParty.Core;

/// <summary>
/// The 64-bit binary form of a date-time that the store keeps as decimal text. Bits 0–61 hold ticks of
/// 100 ns since 0001-01-01, bits 62–63 the kind: 0 unspecified, 1 UTC, 2 local. A local time is kept as
/// its UTC equivalent with kind 2 (so the value is negative) and read back in the reader's own zone.
/// Saves written by earlier versions depend on this exact layout.
/// </summary>
public static class DateTimeBinary
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long KindUtc = 0x4000_0000_0000_0000;
    private const long LocalFlag = unchecked((long)0x8000_0000_0000_0000);
    /// <summary>2^62: the wrap point of the tick field, where a UTC equivalent before year 1 is folded to.</summary>
    private const long TicksCeiling = 0x4000_0000_0000_0000;
    private static readonly long MaxTicks = DateTime.MaxValue.Ticks;

    public static long ToBinary(DateTime value) => ToBinary(value, TimeZoneInfo.Local);

    public static long ToBinary(DateTime value, TimeZoneInfo localZone)
    {
        switch (value.Kind)
        {
            case DateTimeKind.Utc:
                return value.Ticks | KindUtc;
            case DateTimeKind.Local:
                long utcTicks = value.Ticks - localZone.GetUtcOffset(DateTime.SpecifyKind(value, DateTimeKind.Unspecified)).Ticks;
                // Early in year 1 the UTC equivalent can fall before tick 0; it is folded into the top of the tick field.
                if (utcTicks < 0) utcTicks += TicksCeiling;
                return utcTicks | LocalFlag;
            default:
                return value.Ticks;
        }
    }

    public static DateTime FromBinary(long data) =>
        TryFromBinary(data, TimeZoneInfo.Local, out var value)
            ? value
            : throw new ArgumentException($"{data} is not the binary form of a date-time.", nameof(data));

    /// <summary>False when <paramref name="data"/> holds ticks beyond the date range.</summary>
    public static bool TryFromBinary(long data, out DateTime value) => TryFromBinary(data, TimeZoneInfo.Local, out value);

    public static bool TryFromBinary(long data, TimeZoneInfo localZone, out DateTime value)
    {
        value = default;
        if ((data & LocalFlag) != 0)
        {
            long ticks = data & TicksMask;
            if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
            long offset;
            if (ticks < 0) offset = localZone.GetUtcOffset(DateTime.MinValue).Ticks;
            else if (ticks > MaxTicks) offset = localZone.GetUtcOffset(DateTime.MaxValue).Ticks;
            else offset = localZone.GetUtcOffset(new DateTime(ticks, DateTimeKind.Utc)).Ticks;
            ticks += offset;
            // A time of day just before year 1 wraps round the day, as parsed times of day do.
            if (ticks < 0) ticks += TimeSpan.TicksPerDay;
            if (ticks < 0 || ticks > MaxTicks) return false;
            value = new DateTime(ticks, DateTimeKind.Local);
            return true;
        }
        long raw = data & TicksMask;
        if (raw > MaxTicks) return false;
        value = new DateTime(raw, (data & KindUtc) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
        return true;
    }
}
