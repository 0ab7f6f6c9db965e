using Json;

namespace Sdk.Tether.Web;

/// <summary>A named event carried over the web socket as the text message <c>{"name":"…","data":…}</c>.</summary>
/// <param name="Name">The event's name.</param>
/// <param name="Data">Its JSON payload (JSON null when it has none).</param>
public sealed record SocketIOEvent(string Name, JsonData Data)
{
    /// <summary>The event as its text message.</summary>
    public string ToMessage()
    {
        var message = JsonData.CreateObject();
        message["name"] = Name;
        message["data"] = Data;
        return JsonMapper.ToJson(message);
    }

    /// <summary>The event a text message holds, or null when it is not one.</summary>
    public static SocketIOEvent? FromMessage(string text)
    {
        if (!text.StartsWith('{')) return null;
        try
        {
            var message = JsonMapper.ToObject(text);
            if (!message.IsObject || !message.Keys.Contains("name") || !message["name"].IsString) return null;
            return new SocketIOEvent((string)message["name"]!, message.Keys.Contains("data") ? message["data"] : new JsonData());
        }
        catch (JsonParseException)
        {
            return null;
        }
    }
}
