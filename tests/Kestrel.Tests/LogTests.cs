/*
 * Checks that each of the three log calls yields one recorded entry with its own level and prefix,
 * and that a null message leaves just the prefix.
 */
using Engine;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests;

public sealed class LogTests
{
    [Fact]
    public void Each_level_gets_its_prefix_and_null_leaves_the_prefix_alone()
    {
        using var log = new LogRecorder();

        Log.Print("ready");
        Log.PrintWarning(42);
        Log.PrintError(null);

        // The whole list is compared, so order and the trailing space of the error line count too.
        Assert.Equal(
            [
                (LogLevel.Information, "[Kestrel] ready"),
                (LogLevel.Warning, "<color=#ffa673>[Kestrel Warnning]</color> 42"),
                (LogLevel.Error, "<color=#db4259>[Kestrel Error]</color> "),
            ],
            log.Entries);
    }
}
