using Kestrel.Settings;

namespace Kestrel.Tests.Settings;

public sealed class BuildSettingsTests
{
    [Fact]
    public void Defaults_are_valid()
    {
        new BuildSettings().Validate("player.json");
    }

    [Theory]
    [InlineData("0123456789abcdefghij", "http://127.0.0.1:16000", "build.commandKey")]
    [InlineData("", "http://127.0.0.1:16000", "build.commandKey")]
    [InlineData("0123456789abcdef", "http://127.0.0.1:16000/", "build.gameServerAddress")]
    [InlineData("0123456789abcdef", "127.0.0.1:16000", "build.gameServerAddress")]
    [InlineData("0123456789abcdef", "ftp://127.0.0.1", "build.gameServerAddress")]
    public void Unusable_settings_are_refused_naming_file_and_field(string key, string address, string field)
    {
        var settings = new BuildSettings { CommandKey = key, GameServerAddress = address };

        var error = Assert.Throws<InvalidDataException>(() => settings.Validate("player.json"));

        Assert.StartsWith("player.json: " + field, error.Message);
    }
}
