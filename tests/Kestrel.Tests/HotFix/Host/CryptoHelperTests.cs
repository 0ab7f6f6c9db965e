/*
 * Tests the AES helper used for text and byte arrays, with PKCS#7 padding and without. Successful
 * calls are checked by round trips, by output lengths and against a known AES result. Failing
 * calls are kept as named functions in a table, and a theory runs them by name, expecting null and
 * a single logged error instead of an exception.
 */
using System.Text;
using Kestrel.HotFix.Host;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Host;

public sealed class CryptoHelperTests
{
    private const string Key = BuildSettings.DefaultCommandKey;
    /// <summary>
    /// Twenty ASCII characters make 20 key bytes, and AES accepts 16, 24 or 32.
    /// </summary>
    private const string TwentyCharacterKey = "0123456789abcdefghij";

    /// <summary>
    /// Exactly 16 bytes, one AES block, so it can be encrypted without padding and gains a full
    /// block with it.
    /// </summary>
    private static readonly byte[] OneBlock = Encoding.ASCII.GetBytes("exactly16bytes!!");

    // Ciphertext whose decrypted last byte is 0, which no PKCS#7 padding ends with.
    private static readonly byte[] BadPadding = CryptoHelper.AesEncryptWithNoPadding(new byte[16], Key)!;

    /// <summary>
    /// The theory passes names because delegates make poor test data; a name missing here throws
    /// KeyNotFoundException. The calls stay inside lambdas so that they run while the log is being
    /// recorded. In the DecryptStr case with the 20-character key, the inner encryption uses the
    /// good key, so the one logged error comes from decryption.
    /// </summary>
    private static readonly Dictionary<string, Func<object?>> Failures = new()
    {
        ["text that is not Base64"] = () => CryptoHelper.DecryptStr("not Base64!", Key),
        ["Base64 of a partial block"] = () => CryptoHelper.DecryptStr(Convert.ToBase64String(new byte[15]), Key),
        ["bad padding"] = () => CryptoHelper.AesDecrypt(BadPadding, Key),
        ["15 bytes without padding"] = () => CryptoHelper.AesEncryptWithNoPadding(new byte[15], Key),
        ["15 bytes to decrypt without padding"] = () => CryptoHelper.AesDecryptWithNoPadding(new byte[15], Key),
        ["20-character key: AesEncrypt"] = () => CryptoHelper.AesEncrypt(OneBlock, TwentyCharacterKey),
        ["20-character key: AesDecrypt"] = () => CryptoHelper.AesDecrypt(OneBlock, TwentyCharacterKey),
        ["20-character key: AesEncryptWithNoPadding"] = () => CryptoHelper.AesEncryptWithNoPadding(OneBlock, TwentyCharacterKey),
        ["20-character key: AesDecryptWithNoPadding"] = () => CryptoHelper.AesDecryptWithNoPadding(OneBlock, TwentyCharacterKey),
        ["20-character key: EncryptStr"] = () => CryptoHelper.EncryptStr("text", TwentyCharacterKey),
        ["20-character key: DecryptStr"] = () => CryptoHelper.DecryptStr(CryptoHelper.EncryptStr("text", Key), TwentyCharacterKey),
        ["missing input"] = () => CryptoHelper.AesEncrypt(null, Key),
        ["missing text"] = () => CryptoHelper.EncryptStr(null, Key),
        ["missing key"] = () => CryptoHelper.AesDecrypt(OneBlock, null),
    };

    [Theory]
    [InlineData("")]
    [InlineData("{\"language\":\"\",\"platform\":\"\"}")]
    [InlineData("公告：服务器维护 / maintenance")]
    public void EncryptStr_then_DecryptStr_returns_the_text(string text)
    {
        var encrypted = CryptoHelper.EncryptStr(text, Key);

        // Null is the failure result, so it is ruled out before the text is examined.
        Assert.NotNull(encrypted);
        // The Base64 must stay on one line, without the line breaks some encoders insert.
        Assert.DoesNotContain('\n', encrypted);
        Assert.Equal(text, CryptoHelper.DecryptStr(encrypted, Key));
    }

    [Fact]
    public void A_whole_block_gains_a_padding_block_only_with_padding()
    {
        var padded = CryptoHelper.AesEncrypt(OneBlock, Key)!;
        var unpadded = CryptoHelper.AesEncryptWithNoPadding(OneBlock, Key)!;

        // PKCS#7 adds between 1 and 16 bytes; a full block gets 16 more, giving 32.
        Assert.Equal(32, padded.Length);
        Assert.Equal(16, unpadded.Length);
        // ECB: the first block does not depend on what follows it.
        Assert.Equal(unpadded, padded[..16]);
        Assert.Equal(OneBlock, CryptoHelper.AesDecrypt(padded, Key));
        Assert.Equal(OneBlock, CryptoHelper.AesDecryptWithNoPadding(unpadded, Key));
    }

    /// <summary>
    /// A round trip would still pass if encryption and decryption shared the same mistake; a known
    /// ciphertext shows that the output is standard AES.
    /// </summary>
    [Fact]
    public void Matches_the_published_AES_128_test_vector()
    {
        // Key 00 01 .. 0f is valid UTF-8, one byte per character.
        var key = new string([.. Enumerable.Range(0, 16).Select(i => (char)i)]);
        var plain = Convert.FromHexString("00112233445566778899aabbccddeeff");

        // The input is 16 bytes, so leaving out padding yields a single block to compare.
        var cipher = CryptoHelper.AesEncryptWithNoPadding(plain, key);

        Assert.Equal("69c4e0d86a7b0430d8cdb78070b4c55a", Convert.ToHexStringLower(cipher!));
    }

    /// <summary>
    /// Guards against key state carried from one call to the next: the calls switch between two
    /// valid keys and include one with an invalid key.
    /// </summary>
    [Fact]
    public void Alternating_keys_on_one_thread_each_give_their_own_result()
    {
        const string OtherKey = "another-16-chars";
        var first = CryptoHelper.EncryptStr("same text", Key);
        var second = CryptoHelper.EncryptStr("same text", OtherKey);

        Assert.NotEqual(first, second);
        Assert.Equal(first, CryptoHelper.EncryptStr("same text", Key));
        // The failed call sits just before a valid one, so anything it left behind would spoil the
        // next decryption.
        Assert.Null(CryptoHelper.DecryptStr(second, TwentyCharacterKey));
        Assert.Equal("same text", CryptoHelper.DecryptStr(second, OtherKey));
    }

    [Theory]
    [InlineData("text that is not Base64")]
    [InlineData("Base64 of a partial block")]
    [InlineData("bad padding")]
    [InlineData("15 bytes without padding")]
    [InlineData("15 bytes to decrypt without padding")]
    [InlineData("20-character key: AesEncrypt")]
    [InlineData("20-character key: AesDecrypt")]
    [InlineData("20-character key: AesEncryptWithNoPadding")]
    [InlineData("20-character key: AesDecryptWithNoPadding")]
    [InlineData("20-character key: EncryptStr")]
    [InlineData("20-character key: DecryptStr")]
    [InlineData("missing input")]
    [InlineData("missing text")]
    [InlineData("missing key")]
    public void A_failure_returns_null_and_logs_one_error(string failure)
    {
        // The recorder must exist before the failing function runs, or its error would be missed.
        using var log = new LogRecorder();

        var result = Failures[failure]();

        Assert.Null(result);
        // Single also rejects a failure logged twice, as could happen if both a text method and
        // the byte method beneath it reported it.
        var error = Assert.Single(log.Errors);
        Assert.StartsWith(Log.ErrorPrefix, error);
        Assert.True(error.Length > Log.ErrorPrefix.Length, "The error names its reason.");
    }
}
