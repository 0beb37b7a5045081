/*
 * Pins down the text, calendar and clock arithmetic of the time helpers. Most tests pass fixed
 * dates in early January 2024, where the 1st is a Monday, so expected days can be counted by hand.
 * The last test replaces the clock and sets a server offset inside one headless world, then checks
 * that a second world keeps an offset of zero.
 */
using Engine.Hosting;
using Vamdra.Core.Runtime.Timing;

namespace Core.Tests.Timing;

public class TimeUtilsTests
{
    /// <summary>
    /// Negative input counts as zero. The separator stays when the smaller unit is zero, so 60
    /// gives "1m " with a trailing space and 3600 gives "1h:". Units beyond the second are dropped,
    /// not rounded: one day, 2 h, 5 min and 7 s gives "1d:2h".
    /// </summary>
    [Theory]
    [InlineData(-5, "0s")]
    [InlineData(0, "0s")]
    [InlineData(45, "45s")]
    [InlineData(60, "1m ")]
    [InlineData(125, "2m 5s")]
    [InlineData(3600, "1h:")]
    [InlineData(3725, "1h:2m")]
    [InlineData(86400, "1d:")]
    [InlineData(86400 + 2 * 3600, "1d:2h")]
    [InlineData(86400 + 2 * 3600 + 5 * 60 + 7, "1d:2h")]
    public void FormatTime_writes_at_most_two_units(long seconds, string expected)
        => Assert.Equal(expected, TimeUtils.FormatTime(seconds));

    /// <summary>
    /// Asking for the weekday the date already has gives the one a week later, so the result is 1
    /// to 7 days ahead, with the time of day kept.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Monday, 7)]
    [InlineData(DayOfWeek.Wednesday, 2)]
    [InlineData(DayOfWeek.Sunday, 6)]
    public void NextDayOfWeek_from_a_monday(DayOfWeek wanted, int daysLater)
    {
        var monday = new DateTime(2024, 1, 1, 9, 30, 0);
        Assert.Equal(monday.AddDays(daysLater), TimeUtils.NextDayOfWeek(monday, wanted));
    }

    /// <summary>
    /// The numbers follow DayOfWeek, with Sunday as 0; anything outside gives an empty string
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "Sunday")]
    [InlineData(3, "Wednesday")]
    [InlineData(6, "Saturday")]
    [InlineData(7, "")]
    [InlineData(-1, "")]
    public void GetDayOfWeekName_names_0_to_6_only(int day, string expected)
        => Assert.Equal(expected, TimeUtils.GetDayOfWeekName(day));

    [Fact]
    public void Week_days_are_taken_from_a_monday_to_sunday_week()
    {
        var wednesday = new DateTime(2024, 1, 3, 15, 0, 0);
        var sunday = new DateTime(2024, 1, 7, 8, 0, 0);
        // The day moves and the time of day stays, so 15:00 on Wednesday becomes 15:00 on Monday.
        Assert.Equal(new DateTime(2024, 1, 1, 15, 0, 0), TimeUtils.GetThisWeekDay(wednesday, DayOfWeek.Monday));
        // Sunday ends the week, for the date and for the day asked for alike
        Assert.Equal(new DateTime(2024, 1, 7, 15, 0, 0), TimeUtils.GetThisWeekDay(wednesday, DayOfWeek.Sunday));
        Assert.Equal(sunday, TimeUtils.GetThisWeekDay(sunday, DayOfWeek.Sunday));
        // From Sunday the 7th, Monday is six days back on the 1st and not the following day.
        Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0), TimeUtils.GetThisWeekDay(sunday, DayOfWeek.Monday));
        Assert.Equal(new DateTime(2024, 1, 8, 15, 0, 0), TimeUtils.GetNextWeekDay(wednesday, DayOfWeek.Monday));
        Assert.Equal(new DateTime(2023, 12, 25, 15, 0, 0), TimeUtils.GetPreviousWeekDay(wednesday, DayOfWeek.Monday));
        // Unlike the calls above, this drops the time to midnight and lets the caller choose the
        // first day. With Sunday first the week of 3 January begins on 31 December, and with
        // Wednesday first it begins on the day itself.
        Assert.Equal(new DateTime(2024, 1, 1), TimeUtils.StartOfWeek(wednesday, DayOfWeek.Monday));
        Assert.Equal(new DateTime(2023, 12, 31), TimeUtils.StartOfWeek(wednesday, DayOfWeek.Sunday));
        Assert.Equal(new DateTime(2024, 1, 3), TimeUtils.StartOfWeek(wednesday, DayOfWeek.Wednesday));
    }

    [Fact]
    public void Seconds_count_from_the_2015_base_and_never_go_below_zero_unsigned()
    {
        var t = new DateTime(2015, 1, 2, 0, 0, 30);
        // One full day of 86400 s plus 30 s.
        Assert.Equal(86430UL, TimeUtils.ConvertToTimeInSecond(t));
        Assert.Equal(t, TimeUtils.ConvertToDateTime(86430));
        Assert.Equal(t, TimeUtils.ConvertToDateTimeLong(86430L));
        // One day before the base: the unsigned form stops at 0 while the signed form gives
        // -86400.
        Assert.Equal(0UL, TimeUtils.ConvertToTimeInSecond(new DateTime(2014, 12, 31)));
        Assert.Equal(-86400L, TimeUtils.ConvertToTimeInSecondLong(new DateTime(2014, 12, 31)));
        Assert.Equal("dd/MMM/yyyy HH:mm:ss", TimeUtils.GetDateTimeFormat());
    }

    [Fact]
    public void Server_offset_corrects_the_clock_in_its_own_world_only()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        var clock = new ManualClock(new DateTime(2024, 3, 10, 23, 59, 0));
        long local = TimeUtils.ConvertToTimeInSecondLong(clock.LocalNow);

        a.Run(() =>
        {
            TimeUtils.Clock = clock;
            // Setup takes the server's time in seconds since the base and stores the difference
            // from the local clock, here 120.
            TimeUtils.Setup((int)local + 120);
            Assert.Equal(120, TimeUtils.deltaSecondsWithServer);
            Assert.Equal((int)local + 120, TimeUtils.GetCurrentTimeInSecond());
            Assert.Equal((local + 120) * 1000, TimeUtils.GetCurrentTimeInMilisecond());
            // two minutes ahead is already the next day
            Assert.Equal(new DateTime(2024, 3, 11, 0, 1, 0), TimeUtils.GetCurrentDateTime());
            // Today's midnight follows the corrected clock and falls on the 11th, while the
            // midnight of a given date ignores the offset and stays on the 10th.
            Assert.Equal(TimeUtils.ConvertToTimeInSecond(new DateTime(2024, 3, 11)), TimeUtils.GetTodayMidnightTimeInSecond());
            Assert.Equal(TimeUtils.ConvertToTimeInSecond(new DateTime(2024, 3, 10)), TimeUtils.GetMidnightTimeOfDate(clock.LocalNow));
        });
        Assert.Equal(0, b.Run(() => TimeUtils.deltaSecondsWithServer));
    }
}
