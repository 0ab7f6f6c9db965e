using System.Text.Json;

namespace Engine;

/// <summary>
/// Parses the JSON of a JSON-based asset file, with comments and trailing commas allowed, and refuses texts that are
/// not valid Unicode, which the parser lets through and which would throw later, wherever they are read.
/// </summary>
internal static class AssetJson
{
    /// <param name="what">Names the asset in the error, as "Data asset 'Shop'".</param>
    /// <param name="json">The file's bytes.</param>
    /// <exception cref="InvalidDataException">The bytes are not valid JSON, or a text in it is not valid Unicode.</exception>
    public static JsonDocument Parse(string what, byte[] json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{what} is not valid JSON (line {exception.LineNumber + 1}): {exception.Message}", exception);
        }
        if (JsonTextCheck.FindUnreadable(document.RootElement) is not { } problem) return document;
        document.Dispose();
        throw new InvalidDataException($"{what}, {problem}.");
    }
}
