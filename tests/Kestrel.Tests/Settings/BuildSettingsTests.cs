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

    [Theory]
    [InlineData("503041982", "9470351286014", 1f, "build.adAppId")]
    [InlineData("50304198x6", "9470351286014", 1f, "build.adAppId")]
    [InlineData("5030419826", "", 1f, "build.adPlacementId")]
    [InlineData("5030419826", "9470351286014", -1f, "build.adStandInLoadDelay")]
    [InlineData("5030419826", "9470351286014", float.NaN, "build.adStandInLoadDelay")]
    public void Unusable_ad_settings_are_refused_naming_the_field(string appId, string placementId, float delay, string field)
    {
        var settings = new BuildSettings { AdAppId = appId, AdPlacementId = placementId, AdStandInLoadDelay = delay };

        var error = Assert.Throws<InvalidDataException>(() => settings.Validate("player.json"));

        Assert.StartsWith("player.json: " + field, error.Message);
    }
}
