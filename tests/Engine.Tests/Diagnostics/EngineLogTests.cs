/*
 * Checks that a filter level of Error lets an error through with its markup intact and drops
 * information and warnings.
 */
namespace Engine.Tests.Diagnostics;

public sealed class EngineLogTests
{
    [Fact]
    public void Filter_drops_entries_below_its_level_and_keeps_colour_tags()
    {
        var seen = new List<(LogLevel, string)>();
        void OnLogged(LogLevel level, string text) => seen.Add((level, text));
        var previous = EngineLog.FilterLevel;
        EngineLog.MessageLogged += OnLogged;
        try
        {
            EngineLog.FilterLevel = LogLevel.Error;
            EngineLog.Log("info");
            EngineLog.LogWarning("warn");
            EngineLog.LogError("<color=#db4259>[x]</color> err");
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
            // The level and the event are static and outlive the test, so both are put back even
            // when an assertion or call throws.
            EngineLog.FilterLevel = previous;
        }
        Assert.Equal([(LogLevel.Error, "<color=#db4259>[x]</color> err")], seen);
    }
}
