namespace Kestrel.Server;

/// <summary>The server-info command's request: the client's language and platform (the launcher sends both empty).
/// Mapped to JSON by its public fields in this order.</summary>
public sealed class ServerInfoRequest
{
    /// <summary>Language of the client.</summary>
    public string language = "";

    /// <summary>Platform of the client.</summary>
    public string platform = "";
}
