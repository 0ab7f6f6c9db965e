using System.Text.Json;

namespace Engine;

/// <summary>Parses the JSON of a JSON-based asset file, with comments and trailing commas allowed.</summary>
internal static class AssetJson
{
    /// <param name="what">Names the asset in the error, as "Data asset 'Shop'".</param>
    /// <param name="json">The file's bytes.</param>
    /// <exception cref="InvalidDataException">The bytes are not valid JSON.</exception>
    public static JsonDocument Parse(string what, byte[] json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{what} is not valid JSON (line {exception.LineNumber + 1}): {exception.Message}", exception);
        }
    }
}
