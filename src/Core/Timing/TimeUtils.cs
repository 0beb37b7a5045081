using System.Globalization;
using System.Text;
using Engine;

namespace Vamdra.Core.Runtime.Timing;

/// <summary>
/// Time base (1 January 2015, local), a clock corrected by the server's offset, and a compact
/// duration formatter. Counts of seconds are whole seconds since <see cref="Jan1st2015"/>.
/// </summary>
public static class TimeUtils
{
    public static readonly DateTime Jan1st2015 = new(2015, 1, 1, 0, 0, 0, DateTimeKind.Local);
    public const string dateFormat = "dd/MMM/yyyy";
    public const string timeFormat = "HH:mm:ss";
    public const int secondsPerDay = 86400;
    public const int secondsPerMinute = 60;
    public const int secondsPerHour = 3600;
    public const int secondPerWeek = 604800;

    // one builder per thread: the game formats on its main thread, tests on their own
    [ThreadStatic] private static StringBuilder? _strBuilder;
    private static StringBuilder strBuilder => _strBuilder ??= new StringBuilder(16);

    private sealed class ServerClock
    {
        public int DeltaSeconds;
        public TimeProvider? Clock;
    }

    private static readonly ServerClock ProcessClock = new();

    // per world, so parallel worlds keep their own server offset
    private static ServerClock State => World.CurrentOrNull?.Statics<ServerClock>() ?? ProcessClock;

    /// <summary>The device clock the local times come from (the system clock unless replaced).</summary>
    public static TimeProvider Clock
    {
        get => State.Clock ?? TimeProvider.System;
        set => State.Clock = value;
    }

    /// <summary>Server seconds minus local seconds, set by <see cref="Setup"/>.</summary>
    public static int deltaSecondsWithServer
    {
        get => State.DeltaSeconds;
        set => State.DeltaSeconds = value;
    }

    private static DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>Takes the server's time (seconds since the base) and keeps its offset to the local clock.</summary>
    public static void Setup(int currentTimeServer)
        => deltaSecondsWithServer = currentTimeServer - (int)ConvertToTimeInSecondLong(LocalNow);

    /// <summary>Whole seconds from the base to <paramref name="time"/>; 0 for times before the base.</summary>
    public static ulong ConvertToTimeInSecond(DateTime time)
    {
        long s = ConvertToTimeInSecondLong(time);
        return s > 0 ? (ulong)s : 0UL;
    }

    public static long ConvertToTimeInSecondLong(DateTime time) => (long)(time - Jan1st2015).TotalSeconds;

    public static DateTime ConvertToDateTime(int timeSecond) => Jan1st2015.AddSeconds(timeSecond);

    public static DateTime ConvertToDateTimeLong(long timeSecond) => Jan1st2015.AddSeconds(timeSecond);

    public static int GetCurrentTimeInSecond() => (int)ConvertToTimeInSecondLong(LocalNow) + deltaSecondsWithServer;

    public static long GetCurrentTimeInMilisecond()
        => (long)(LocalNow - Jan1st2015).TotalMilliseconds + deltaSecondsWithServer * 1000L;

    public static DateTime GetCurrentDateTime() => LocalNow.AddSeconds(deltaSecondsWithServer);

    /// <summary>Seconds since the base of the midnight that starts today (server-corrected).</summary>
    public static ulong GetTodayMidnightTimeInSecond() => ConvertToTimeInSecond(GetCurrentDateTime().Date);

    public static ulong GetMidnightTimeOfDate(DateTime date) => ConvertToTimeInSecond(date.Date);

    public static string GetDateTimeFormat() => dateFormat + " " + timeFormat;

    /// <summary>The next <paramref name="dayOfWeek"/> after <paramref name="from"/>; the same weekday gives one week later.</summary>
    public static DateTime NextDayOfWeek(DateTime from, DayOfWeek dayOfWeek)
    {
        int start = (int)from.DayOfWeek;
        int target = (int)dayOfWeek;
        if (target <= start) target += 7;
        return from.AddDays(target - start);
    }

    public static string GetDayOfWeekName(int day) => day switch
    {
        0 => "Sunday",
        1 => "Monday",
        2 => "Tuesday",
        3 => "Wednesday",
        4 => "Thursday",
        5 => "Friday",
        6 => "Saturday",
        _ => "",
    };

    /// <summary>
    /// Short duration text: "45s", "2m 5s", "1h:2m", "1d:2h"; at most two units, "0s" for none.
    /// Main thread only: the text is built in a shared builder.
    /// </summary>
    public static string FormatTime(long timeInSeconds)
    {
        if (timeInSeconds <= 0) return "0s";
        long days = timeInSeconds / secondsPerDay;
        long hours = timeInSeconds % secondsPerDay / secondsPerHour;
        long minutes = timeInSeconds % secondsPerHour / secondsPerMinute;
        long seconds = timeInSeconds % secondsPerMinute;

        var sb = strBuilder;
        sb.Clear();
        var inv = CultureInfo.InvariantCulture;
        if (days > 0) sb.AppendFormat(inv, "{0:0}d:", days);
        if (hours > 0)
        {
            sb.AppendFormat(inv, "{0:0}h", hours);
            if (days > 0) return sb.ToString();
            sb.Append(':');
        }
        if (minutes > 0)
        {
            sb.AppendFormat(inv, "{0:0}m", minutes);
            if (days > 0 || hours > 0) return sb.ToString();
            sb.Append(' ');
        }
        if (seconds > 0) sb.AppendFormat(inv, "{0}s", seconds);
        return sb.ToString();
    }

    /// <summary>The given weekday of <paramref name="currentDate"/>'s week; weeks run Monday to Sunday.</summary>
    public static DateTime GetThisWeekDay(DateTime currentDate, DayOfWeek dow)
        => currentDate.AddDays(MondayBased(dow) - MondayBased(currentDate.DayOfWeek));

    public static DateTime GetNextWeekDay(DateTime currentDate, DayOfWeek dow) => GetThisWeekDay(currentDate.AddDays(7), dow);

    public static DateTime GetPreviousWeekDay(DateTime currentDate, DayOfWeek dow) => GetThisWeekDay(currentDate.AddDays(-7), dow);

    /// <summary>Midnight of the first day of <paramref name="dt"/>'s week, for weeks starting on <paramref name="startOfWeek"/>.</summary>
    public static DateTime StartOfWeek(DateTime dt, DayOfWeek startOfWeek)
    {
        int diff = (7 + (dt.DayOfWeek - startOfWeek)) % 7;
        return dt.AddDays(-diff).Date;
    }

    // Monday 1 … Sunday 7
    private static int MondayBased(DayOfWeek d) => d == DayOfWeek.Sunday ? 7 : (int)d;
}
