using System.Text.Json;

namespace Engine;

/// <summary>
/// Finds the texts and member names of a parsed JSON document that cannot be read. The parser lets an unpaired
/// surrogate escape ("\ud800") or broken UTF-8 through, and only taking the text or comparing a name with it
/// (<c>TryGetProperty</c> too) throws, far from the file and not as the reader's format error. Readers check the
/// document once after parsing and refuse it with the place this names.
/// </summary>
public static class JsonTextCheck
{
    /// <summary>"objects[0].name: the text is not valid Unicode …" for the first unreadable text or name, else null.</summary>
    public static string? FindUnreadable(JsonElement root) => Find(root, "");

    private static string? Find(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(() => element.GetString()) ? null : $"{Place(path)}: the text is not valid Unicode (an unpaired surrogate escape or broken UTF-8)";
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                    if (Find(item, $"{path}[{index++}]") is { } inItem) return inItem;
                return null;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    string? name = null;
                    if (!Readable(() => name = member.Name))
                        return $"{Place(path)}: a member name is not valid Unicode (an unpaired surrogate escape or broken UTF-8)";
                    if (Find(member.Value, path.Length == 0 ? name! : $"{path}.{name}") is { } inMember) return inMember;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool Readable(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string Place(string path) => path.Length == 0 ? "the document" : path;
}
