/*
 * Checks the two ways SecretScrubber masks text: a value registered with Add is replaced wherever
 * it stands, and the value after a name such as token, sign or password is replaced unregistered,
 * leaving the name, quotes and following text intact.
 */
using Sdk.Mishap;

namespace Sdk.Tests.Mishap;

public class SecretScrubberTests
{
    [Theory]
    [InlineData("login failed token=abc123XYZ for user 7", "login failed token=*** for user 7")]
    [InlineData("{\"appSecret\": \"s3cr3t-value\", \"id\": 4}", "{\"appSecret\": \"***\", \"id\": 4}")]
    [InlineData("url?sign=9f8e7d&time=1700000000", "url?sign=***&time=1700000000")]
    [InlineData("password: hunter22", "password: ***")]
    [InlineData("key Rq7!mZp2Lx#Vb8Nw leaked", "key *** leaked")]
    [InlineData("nothing to hide here", "nothing to hide here")]
    public void Masks_registered_secrets_and_secret_assignments(string text, string expected)
    {
        var scrubber = new SecretScrubber();
        scrubber.Add("Rq7!mZp2Lx#Vb8Nw");

        Assert.Equal(expected, scrubber.Scrub(text));
    }
}
