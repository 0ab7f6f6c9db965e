/*
 * Checks how the identity check command turns its arguments into server options and refuses
 * unusable ones.
 */
using Server.IdentityCheck;

namespace Server.Tests.IdentityCheck;

public sealed class IdCardCommandTests
{
    [Fact]
    public void Each_option_sets_its_setting()
    {
        var options = IdCardCommand.Parse(["--port", "17300", "--app-id", "game-7", "--app-secret", "s3cret"]);

        // The whole options object is compared, so a setting not named on the command line must
        // keep its default.
        Assert.Equal(new IdentityCheckOptions { Port = 17300, AppId = "game-7", AppSecret = "s3cret" }, options);
    }

    [Theory]
    [InlineData("--app-secret", "--app-secret needs a value")]
    [InlineData("--secret", "Unknown option '--secret'")]
    public void Unusable_options_are_refused_naming_the_option(string option, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => IdCardCommand.Parse([option]));

        Assert.StartsWith(message, error.Message);
    }
}
