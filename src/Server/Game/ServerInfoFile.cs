using Json;
using Kestrel;
using Kestrel.Server;

namespace Server.Game;

/// <summary>
/// The server-info reply kept in a JSON file, re-read when its contents change so notices can be edited while the
/// server runs. An edit that does not read is logged and the previous reply stays. Thread-safe.
/// </summary>
internal sealed class ServerInfoFile
{
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(true, true);

    private readonly Lock _lock = new();
    private byte[] _lastBytes;
    private string _replyJson;

    /// <summary>Reads the file; throws <see cref="InvalidDataException"/> or an I/O error naming the file when it
    /// cannot serve as a reply.</summary>
    public ServerInfoFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        _lastBytes = File.ReadAllBytes(Path);
        _replyJson = Parse(_lastBytes);
    }

    /// <summary>Full path of the file.</summary>
    public string Path { get; }

    /// <summary>The reply as JSON text, from the file's current contents when they read, else from the last that
    /// did.</summary>
    public string CurrentReplyJson()
    {
        lock (_lock)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(Path);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.PrintError($"Server info file {Path} cannot be read, answering its last contents: {exception.Message}");
                return _replyJson;
            }
            if (bytes.AsSpan().SequenceEqual(_lastBytes)) return _replyJson;
            // Remember the bytes either way, so a bad edit is reported once rather than on every request.
            _lastBytes = bytes;
            try
            {
                _replyJson = Parse(bytes);
                Log.Print($"Server info file {Path} reloaded.");
            }
            catch (InvalidDataException exception)
            {
                Log.PrintError($"{exception.Message} Answering its last good contents.");
            }
            return _replyJson;
        }
    }

    private string Parse(byte[] bytes)
    {
        ServerInfoResponse? reply;
        try
        {
            reply = JsonMapper.ToObject<ServerInfoResponse>(StrictUtf8.GetString(WithoutByteOrderMark(bytes)));
        }
        catch (Exception exception) when (exception is JsonMapperException or System.Text.DecoderFallbackException)
        {
            throw new InvalidDataException($"Server info file {Path}: {exception.Message}", exception);
        }
        if (reply is null) throw new InvalidDataException($"Server info file {Path} holds no reply object.");
        Check(reply);
        return JsonMapper.ToJson(reply);
    }

    // Editors on some systems start UTF-8 files with a byte order mark.
    private static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(StrictUtf8.Preamble) ? bytes.AsSpan(StrictUtf8.Preamble.Length) : bytes;

    private void Check(ServerInfoResponse reply)
    {
        RequireText(reply.bundleId, "bundleId");
        RequireText(reply.resourceId, "resourceId");
        RequireText(reply.appVersion, "appVersion");
        if (reply.noticeList is null) throw Invalid("noticeList", "null", "must be a list");
        for (var i = 0; i < reply.noticeList.Count; i++)
        {
            var notice = reply.noticeList[i];
            var where = $"noticeList[{i}]";
            if (notice is null) throw Invalid(where, "null", "must be a notice");
            // The notice window reads the id as a signed 32-bit number.
            if (!int.TryParse(notice.id, System.Globalization.NumberStyles.None, null, out _))
                throw Invalid(where + ".id", $"'{notice.id}'", "must be decimal digits of a 32-bit number");
            RequireText(notice.language, where + ".language");
            RequireText(notice.platform, where + ".platform");
            RequireText(notice.content, where + ".content");
            RequireText(notice.startTime, where + ".startTime");
            RequireText(notice.endTime, where + ".endTime");
            RequireText(notice.title, where + ".title");
            RequireText(notice.subTitle, where + ".subTitle");
        }
    }

    private void RequireText(string? value, string field)
    {
        if (value is null) throw Invalid(field, "null", "must be a text");
    }

    private InvalidDataException Invalid(string field, string value, string rule) =>
        new($"Server info file {Path}: {field} {rule}, not {value}.");
}
