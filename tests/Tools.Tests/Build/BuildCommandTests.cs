/*
 * Checks what BuildCommand.Parse gives for the three hot-fix options: each row holds the extra
 * arguments, then the scripts folder, assembly key and signing key file they must lead to.
 */
using Kestrel.Settings;
using Tools.Build;

namespace Tools.Tests.Build;

public sealed class BuildCommandTests
{
    [Theory]
    [InlineData(new string[0], BuildCommand.DefaultScriptsFolder, BuildSettings.DefaultDevelopmentKey, BuildCommand.DefaultSigningKeyFile)]
    [InlineData(new[] { "--scripts", "none" }, null, BuildSettings.DefaultDevelopmentKey, BuildCommand.DefaultSigningKeyFile)]
    [InlineData(new[] { "--scripts", "game/scripts", "--assembly-key", "Kq3!vLp8Zt6#Wm1X", "--signing-key", "release.pem" },
        "game/scripts", "Kq3!vLp8Zt6#Wm1X", "release.pem")]
    public void The_hot_fix_options_default_to_the_sample_and_its_development_key(string[] options, string? scripts, string key, string signingKey)
    {
        // Both folders are passed in each row, so the empty row shows pure defaults; `--scripts
        // none` must come out as null.
        var parsed = BuildCommand.Parse(["--content", "c", "--out", "o", .. options]);

        Assert.Equal((scripts, key, signingKey), (parsed.ScriptsFolder, parsed.AssemblyKey, parsed.SigningKeyFile));
    }
}
