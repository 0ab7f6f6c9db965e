using System.Globalization;
using Engine;
using Kestrel.AR;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.AR;

public sealed class NewBehaviourScriptTests
{
    [Theory]
    [InlineData("2022-03-13 10:21:24", "2022-03-14 10:21:24", true)] // Sunday, then the Monday after it
    [InlineData("2022-03-14 00:00:00", "2022-03-20 23:59:59", false)] // Monday, then the Sunday ending its week
    [InlineData("2022-03-16 12:00:00", "2022-03-18 12:00:00", false)]
    [InlineData("2022-03-14 10:00:00", "2022-03-14 10:00:00", false)] // the same moment
    [InlineData("2022-03-21 10:00:00", "2022-03-13 10:00:00", false)] // given the wrong way round
    [InlineData("2023-12-31 22:00:00", "2024-01-01 01:00:00", true)] // a new week and a new year
    [InlineData("2024-12-30 09:00:00", "2025-01-01 09:00:00", false)] // one week across the new year
    [InlineData("2018-01-01 09:00:00", "2024-01-01 09:00:00", true)] // Mondays on the same day of different years
    public void IsNewWeek_counts_weeks_from_Monday_to_Sunday_in_the_game_zone(string older, string newer, bool expected) =>
        Assert.Equal(expected, NewBehaviourScript.IsNewWeek(Stamp(older), Stamp(newer)));

    [Fact]
    public void Local_time_is_eight_hours_ahead_of_GMT()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), NewBehaviourScript.MilliStampToLocalTime(0));
        Assert.Equal(new DateTime(2022, 3, 13, 10, 21, 24), NewBehaviourScript.MilliStampToLocalTime(1647138084000));
        // 15:00 and 17:00 GMT are both on Sunday there, but the second is Monday 01:00 in the game's zone.
        Assert.True(NewBehaviourScript.IsNewWeek(1647183600000, 1647190800000));
    }

    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 1)]
    [InlineData(6, 6)]
    public void Sunday_is_the_seventh_day(int day, int number) => Assert.Equal(number, NewBehaviourScript.GetDayOfWeekNum(day));

    [Fact]
    public void At_start_it_logs_the_answer_for_its_Sunday_and_Monday()
    {
        using var bed = new KestrelBed();
        using var log = new LogRecorder();

        new SceneObject("Week").AddComponent<NewBehaviourScript>();
        bed.Frame();

        Assert.Contains((LogLevel.Information, "True"), log.Entries);
    }

    // A time in the game's zone as milliseconds since 1970 GMT.
    private static long Stamp(string local) =>
        (long)(DateTime.ParseExact(local, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) - new DateTime(1970, 1, 1, 8, 0, 0)).TotalMilliseconds;
}
