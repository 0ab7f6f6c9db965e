/*
 * Feeds argument lists to GameCommand.Parse and compares the resulting options, or the message of
 * the ArgumentException, without starting a server.
 */
using Kestrel.Settings;
using Server.CommandLine;
using Server.Game;

namespace Server.Tests.CommandLine;

public sealed class GameCommandTests
{
    [Fact]
    public void Without_options_the_defaults_apply()
    {
        var options = GameCommand.Parse([]);

        // Options compare by value, so a setting that Parse changed unasked would fail here too.
        Assert.Equal(new GameServerOptions(), options);
        Assert.Equal(BuildSettings.DefaultCommandKey, options.CommandKey);
    }

    [Fact]
    public void Each_option_sets_its_setting()
    {
        var options = GameCommand.Parse(["--port", "17001", "--notices", "notices.json", "--command-key", "0123456789abcdef"]);

        Assert.Equal(new GameServerOptions { Port = 17001, ServerInfoFile = "notices.json", CommandKey = "0123456789abcdef" }, options);
    }

    /// <summary>
    /// A null value means the option stands last with nothing after it. A negative port is refused
    /// in the same words as text that is no number.
    /// </summary>
    [Theory]
    [InlineData("--port", "x", "--port needs a number, not 'x'")]
    [InlineData("--port", "-1", "--port needs a number, not '-1'")]
    [InlineData("--notices", null, "--notices needs a value")]
    [InlineData("--verbose", null, "Unknown option '--verbose'")]
    public void Unusable_options_are_refused_naming_option_and_value(string option, string? value, string message)
    {
        string[] args = value is null ? [option] : [option, value];

        var error = Assert.Throws<ArgumentException>(() => GameCommand.Parse(args));

        // Only the start is compared, which leaves room for further text after the message.
        Assert.StartsWith(message, error.Message);
    }
}
