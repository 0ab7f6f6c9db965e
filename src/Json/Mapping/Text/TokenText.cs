using System.Text.Json;

namespace Json.Mapping.Text;

internal static class TokenText
{
    /// <summary>The text of the string or member name the reader is on. The reader refuses an unpaired surrogate
    /// escape (<c>"\ud800"</c>) only when the text is taken, so that is reported as bad input here.</summary>
    public static string Read(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw JsonTypeException.ForValue(ref reader, typeof(string), "the text holds an unpaired surrogate escape");
        }
    }
}
