/*
 * Checks that BuildSettings.Validate accepts the defaults and refuses unusable values with an
 * InvalidDataException. The message starts with the file name passed in, followed by the field or
 * permission at fault. Each refused case spoils one value and leaves the rest usable, so the name
 * in the message shows which rule fired. Text after the expected prefix is not checked.
 */
using Kestrel.Settings;

namespace Kestrel.Tests.Settings;

public sealed class BuildSettingsTests
{
    [Fact]
    public void Defaults_are_valid()
    {
        new BuildSettings().Validate("player.json");
    }

    /// <summary>
    /// Each row pairs one bad value with one good one. The command key is refused at 20 characters
    /// and when empty, while the 16-character key passes. The address needs an http scheme and no
    /// trailing slash, so the bare host and port and the ftp address fail as well.
    /// </summary>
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

    /// <summary>
    /// The development key has 16 characters, but its last is not ASCII, so it takes 17 bytes in
    /// UTF-8 and is refused. The hot fix key is tried as text that is not Base64, as three bytes
    /// that are no key, and as a real key on another curve. An account id needs 32 hexadecimal
    /// digits: one row has 16, the other ends in g. List entries are named by index, so the blank
    /// second permission is reported as [1].
    /// </summary>
    public static TheoryData<BuildSettings, string> UnusableServiceSettings => new()
    {
        { new BuildSettings { AssemblyKey = "short" }, "build.assemblyKey" },
        { new BuildSettings { BundleKey = "0123456789abcdefghij" }, "build.bundleKey" },
        { new BuildSettings { StreamDefaultKey = "" }, "build.streamDefaultKey" },
        { new BuildSettings { DevelopmentKey = "0123456789abcde\u00e9" }, "build.developmentKey" },
        { new BuildSettings { HotFixPublicKey = "not Base64!" }, "build.hotFixPublicKey is not Base64" },
        { new BuildSettings { HotFixPublicKey = Convert.ToBase64String([1, 2, 3]) }, "build.hotFixPublicKey is not an ECDSA P-256 public key" },
        { new BuildSettings { HotFixPublicKey = P384PublicKey() }, "build.hotFixPublicKey is not an ECDSA P-256 public key" },
        { new BuildSettings { IdCardServiceAddress = "http://id.example.com" }, "build.idCardServiceAddress" },
        { new BuildSettings { IdCardServiceAddress = "https://id.example.com/" }, "build.idCardServiceAddress" },
        { new BuildSettings { CustomerServiceAddress = "ftp://127.0.0.1" }, "build.customerServiceAddress" },
        { new BuildSettings { IdCardAppId = "" }, "build.idCardAppId" },
        { new BuildSettings { CustomerServiceAccountId = "0123456789abcdef" }, "build.customerServiceAccountId" },
        { new BuildSettings { CustomerServiceAccountId = "0123456789abcdef0123456789abcdeg" }, "build.customerServiceAccountId" },
        { new BuildSettings { GrantedPermissions = ["android.permission.CAMERA", " "] }, "build.grantedPermissions[1]" },
        { new BuildSettings { DeniedPermissions = ["android.permission.INTERNET"] }, "permission 'android.permission.INTERNET'" },
    };

    /// <summary>
    /// Produces a well-formed public key, so Base64 and key decoding both succeed and the curve
    /// alone gives a reason to refuse it.
    /// </summary>
    private static string P384PublicKey()
    {
        using var key = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP384);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    [Theory]
    [MemberData(nameof(UnusableServiceSettings))]
    public void Unusable_service_settings_are_refused_naming_the_field(BuildSettings settings, string field)
    {
        var error = Assert.Throws<InvalidDataException>(() => settings.Validate("player.json"));

        Assert.StartsWith("player.json: " + field, error.Message);
    }

    /// <summary>
    /// The app id 5030419826 has ten digits; the refused ones have nine, or a letter among ten
    /// characters. NaN has its own row because it compares false with every number, so a plain
    /// check for a delay below zero would let it through.
    /// </summary>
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

    [Fact]
    public void An_empty_secret_is_refused_and_https_services_are_accepted()
    {
        Assert.Throws<InvalidDataException>(() => new BuildSettings { IdCardAppSecret = "" }.Validate("player.json"));
        // These hosts pass with https and no trailing slash, whereas plain http to id.example.com
        // is among the refused cases above.
        new BuildSettings { IdCardServiceAddress = "https://id.example.com", CustomerServiceAddress = "https://chat.example.com" }
            .Validate("player.json");
    }
}
