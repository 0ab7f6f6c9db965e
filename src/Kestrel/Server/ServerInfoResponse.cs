namespace Kestrel.Server;

/// <summary>The game server's server-info reply: version policy, content set ids and the notices to show.
/// Mapped from JSON by its public field names.</summary>
public sealed class ServerInfoResponse
{
    /// <summary>Status code set by the server; the launcher does not interpret it.</summary>
    public uint status;

    /// <summary>The notices for the notice board, in server order.</summary>
    public List<ServerNotice> noticeList = [];

    /// <summary>Id of the notice shown first, compared with the numeric value of <see cref="ServerNotice.id"/>.</summary>
    public uint topNoticeId;

    /// <summary>Identifier of the current bundle set.</summary>
    public string bundleId = "";

    /// <summary>Identifier of the current resource set.</summary>
    public string resourceId = "";

    /// <summary>Lowest application version that may still play: dot-separated decimal numbers, major first.</summary>
    public string appVersion = "";
}
