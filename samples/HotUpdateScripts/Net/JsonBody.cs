using System.Text;
using Json;
using Kestrel;

namespace HotUpdateScripts.Net;

/// <summary>Reads the JSON messages of the game server's routes; a message that does not read is logged and skipped.</summary>
public static class JsonBody
{
    /// <summary>The record in <paramref name="body"/>, or null (logged, naming <paramref name="what"/>) when there is none
    /// or it does not read.</summary>
    public static T? Read<T>(byte[]? body, string what) where T : class
    {
        if (body is null) return null;
        try
        {
            return JsonMapper.ToObject<T>(Encoding.UTF8.GetString(body));
        }
        catch (JsonMapperException exception)
        {
            Log.PrintWarning($"The {what} does not read: {exception.Message}");
            return null;
        }
    }
}
