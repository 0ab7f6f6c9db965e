using Engine;
using Kestrel.Services;

namespace Kestrel.AR;

/// <summary>
/// The week-change rule: whether a later moment falls in a newer week (Monday to Sunday) than an earlier one, in the
/// game's time zone (<see cref="PlatformTool.GetSecondsFromGMT"/>). At start the component logs the rule's answer for
/// a fixed Sunday and the Monday after it.
/// </summary>
public class NewBehaviourScript : EngineBehaviour
{
    // Sunday 13 March 2022, 10:21:24 in the game's zone, and a day later.
    private const long DiagnosticOld = 1647138084000;
    private const long DiagnosticNew = 1647224484000;

    // A local date and time, so no zone is attached.
    private static readonly DateTime LocalEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private const int Sunday = 0;
    private const int LastDayOfWeek = 7;

    /// <summary>
    /// True when <paramref name="n"/> (milliseconds since 1970) lies in a later week than <paramref name="o"/>; false when
    /// it does not or when it is not later at all.
    /// </summary>
    public static bool IsNewWeek(long o, long n)
    {
        if (o >= n) return false;
        var oldMonday = MondayOf(MilliStampToLocalTime(o));
        var newMonday = MondayOf(MilliStampToLocalTime(n));
        if (oldMonday.DayOfYear != newMonday.DayOfYear) return true;
        return newMonday.Year > oldMonday.Year;
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 GMT as the game's local date and time.</summary>
    public static DateTime MilliStampToLocalTime(long timeStamp) =>
        LocalEpoch.AddSeconds(PlatformTool.GetSecondsFromGMT()).AddMilliseconds(timeStamp);

    /// <summary>The day's number in a week that starts on Monday (1) and ends on Sunday (7); <paramref name="day"/> counts
    /// from Sunday (0).</summary>
    public static int GetDayOfWeekNum(int day) => day == Sunday ? LastDayOfWeek : day;

    private static DateTime MondayOf(DateTime day) => day.AddDays(1 - GetDayOfWeekNum((int)day.DayOfWeek));

    private void Start() => EngineLog.Log(IsNewWeek(DiagnosticOld, DiagnosticNew).ToString());
}
