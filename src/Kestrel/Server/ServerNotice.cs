namespace Kestrel.Server;

/// <summary>One notice of the notice board, as the game server sends it; every field is text.</summary>
public sealed class ServerNotice
{
    /// <summary>Notice id in decimal digits; read as a signed 32-bit number.</summary>
    public string id = "";

    /// <summary>Language of the notice.</summary>
    public string language = "";

    /// <summary>Platform the notice is meant for.</summary>
    public string platform = "";

    /// <summary>Body text.</summary>
    public string content = "";

    /// <summary>Start of the notice's validity, shown unchanged.</summary>
    public string startTime = "";

    /// <summary>End of the notice's validity.</summary>
    public string endTime = "";

    /// <summary>Heading shown in the notice window.</summary>
    public string title = "";

    /// <summary>Short title on the notice's button in the list and in the window's title.</summary>
    public string subTitle = "";
}
