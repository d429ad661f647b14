/*
 * Checks DateTimeBinary against DateTime's own ToBinary and FromBinary, and against values worked
 * out by hand. The samples run first in the machine's zone and then in zones selected through the
 * TZ variable, which is process-wide state that the test puts back. The remaining tests pin the
 * layout: two kind bits at the top, ticks below.
 */
using TavroParty.Core;

namespace TavroParty.Tests;

/// <summary>The binary form of stored date-times must match the platform's own for UTC and local times, in any zone.</summary>
public class DateTimeBinaryTests
{
    public static TheoryData<DateTime> Times => new(SampleTimes());

    /// <summary>
    /// The ends of the range are here because shifting them can overflow: 02:00 on the first day of
    /// year 1 falls before tick zero in a zone more than two hours ahead of UTC.
    /// </summary>
    private static DateTime[] SampleTimes() => new[]
    {
        new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local),
        new DateTime(2024, 3, 31, 12, 0, 0, DateTimeKind.Local),
        new DateTime(2024, 7, 1, 23, 59, 59, DateTimeKind.Local).AddTicks(1234567),
        new DateTime(2024, 12, 24, 8, 0, 0, DateTimeKind.Unspecified),
        DateTime.MaxValue.ToUniversalTime(),
        new DateTime(1, 1, 1, 2, 0, 0, DateTimeKind.Local),
        DateTime.MinValue,
    };

    public static TheoryData<string> Zones => new() { "America/New_York", "Asia/Kolkata", "Pacific/Kiritimati", "Europe/Berlin" };

    [Theory]
    [MemberData(nameof(Times))]
    public void Matches_the_platform_in_this_machines_zone(DateTime value) => AssertMatchesPlatform(value);

    [Theory]
    [MemberData(nameof(Zones))]
    public void Matches_the_platform_in_other_zones(string zone)
    {
        // The lookup comes before any change, so a missing zone skips the test with the
        // environment untouched.
        try { TimeZoneInfo.FindSystemTimeZoneById(zone); }
        catch (TimeZoneNotFoundException) { Assert.Skip($"the zone {zone} is not installed here"); }
        string? before = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", zone);
            // TimeZoneInfo caches the local zone, so the new TZ value is not seen until the cache
            // is cleared; the same holds when it is restored.
            TimeZoneInfo.ClearCachedData();
            Assert.Equal(zone, TimeZoneInfo.Local.Id);
            foreach (var value in SampleTimes()) AssertMatchesPlatform(value);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", before);
            TimeZoneInfo.ClearCachedData();
        }
    }

    private static void AssertMatchesPlatform(DateTime value)
    {
        long ours = DateTimeBinary.ToBinary(value);
        Assert.Equal(value.ToBinary(), ours);
        var back = DateTimeBinary.FromBinary(ours);
        var platform = DateTime.FromBinary(ours);
        Assert.Equal(platform, back);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(platform.Kind, back.Kind);
    }

    [Fact]
    public void A_local_time_is_its_utc_equivalent_with_kind_2()
    {
        var plusFive = TimeZoneInfo.CreateCustomTimeZone("Test+5", TimeSpan.FromHours(5), "Test+5", "Test+5");
        var local = new DateTime(2022, 5, 6, 15, 0, 0, DateTimeKind.Local);
        long binary = DateTimeBinary.ToBinary(local, plusFive);

        long expectedTicks = new DateTime(2022, 5, 6, 10, 0, 0).Ticks;
        // 15:00 at five hours ahead is 10:00 UTC. Setting the top bit stores kind 2, which also
        // makes the number negative.
        Assert.Equal(expectedTicks | long.MinValue, binary);
        Assert.True(binary < 0);

        Assert.True(DateTimeBinary.TryFromBinary(binary, plusFive, out var back));
        Assert.Equal(local, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Fact]
    public void A_utc_time_is_its_ticks_plus_2_to_the_62nd()
    {
        var utc = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Kind 1 in the top two bits is 2 to the 62nd, and adding it is the same as setting the
        // bit because ticks stay below that.
        Assert.Equal(utc.Ticks + 4611686018427387904L, DateTimeBinary.ToBinary(utc));
    }

    [Theory]
    [InlineData(4611686018427387903L)] // kind 0, ticks past the end of the range
    [InlineData(long.MaxValue)] // kind 1, ticks past the end
    public void Ticks_beyond_the_range_are_not_a_date_time(long data)
    {
        Assert.False(DateTimeBinary.TryFromBinary(data, out _));
        Assert.Throws<ArgumentException>(() => DateTimeBinary.FromBinary(data));
    }
}
