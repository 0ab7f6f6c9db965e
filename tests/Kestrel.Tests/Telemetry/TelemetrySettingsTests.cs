/*
 * Feeds BuildSettings.Validate unusable values and checks that it throws an error starting with
 * the settings file name and the offending field.
 */
using Kestrel.Settings;

namespace Kestrel.Tests.Telemetry;

public sealed class TelemetrySettingsTests
{
    /// <summary>
    /// Each row spoils one value: an upper-case analytics id, one of 31 characters instead of 32, a
    /// crash id of 9 instead of 10, one with the non-hex letter g, an address with a trailing
    /// slash, and one with a udp scheme.
    /// </summary>
    [Theory]
    [InlineData("5F2B8C41D9E07A36B1C4E8F02D7A9B63", "3c9e1a7f52", "http://127.0.0.1:16010", "build.insightAppId")]
    [InlineData("5f2b8c41d9e07a36b1c4e8f02d7a9b6", "3c9e1a7f52", "http://127.0.0.1:16010", "build.insightAppId")]
    [InlineData("5f2b8c41d9e07a36b1c4e8f02d7a9b63", "3c9e1a7f5", "http://127.0.0.1:16010", "build.mishapAppId")]
    [InlineData("5f2b8c41d9e07a36b1c4e8f02d7a9b63", "3c9e1a7f5g", "http://127.0.0.1:16010", "build.mishapAppId")]
    [InlineData("5f2b8c41d9e07a36b1c4e8f02d7a9b63", "3c9e1a7f52", "http://127.0.0.1:16010/", "build.insightReceiverAddress")]
    [InlineData("5f2b8c41d9e07a36b1c4e8f02d7a9b63", "3c9e1a7f52", "udp://127.0.0.1:16010", "build.insightReceiverAddress")]
    public void Unusable_analytics_and_crash_settings_are_refused_naming_the_field(string insightId, string mishapId, string receiver, string field)
    {
        var settings = new BuildSettings { InsightAppId = insightId, MishapAppId = mishapId, InsightReceiverAddress = receiver };

        var error = Assert.Throws<InvalidDataException>(() => settings.Validate("player.json"));

        Assert.StartsWith("player.json: " + field, error.Message);
    }
}
