/*
 * Checks that locale names, written with hyphens or in the POSIX style with underscores, map to a
 * system language.
 */
namespace Engine.Tests.Platform;

public sealed class SystemLanguageDetectorTests
{
    /// <summary>
    /// An explicit script outranks the region: zh-Hans-HK is Simplified although zh_HK is
    /// Traditional. Without either, zh stays plain Chinese. Encoding and modifier suffixes such as
    /// .UTF-8@euro are ignored, and C, POSIX, empty and null give Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en_GB.UTF-8@euro", SystemLanguage.English)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("ja_JP", SystemLanguage.Japanese)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    public void Locale_names_map_to_languages(string? locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageDetector.FromLocaleName(locale));
}
