/*
 * Holds two strings that start empty rather than null.
 */
namespace Json.Tests.Fixtures;

public sealed class LanguageRequest
{
    public string language = "";
    public string platform = "";
}
