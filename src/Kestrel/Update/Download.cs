using System.Globalization;
using Engine;

namespace Kestrel.Update;

/// <summary>
/// One file fetched into a temporary file named after its expected hash, resumed with a Range request, verified for
/// length and CRC-32, and only then renamed to its final name. The transfer, the file writes, the check and the rename
/// run off the main thread (<see cref="DownloadAttempt"/>); this object is driven once per frame by the
/// <see cref="Downloader"/>, on the main thread, and calls <see cref="completed"/> there.
/// </summary>
public sealed class Download : IDisposable
{
    /// <summary>
    /// Real-time seconds a running transfer may go without a byte before it is given up as broken off (its partial
    /// file kept); without it a connection that stalls would hold its slot for good.
    /// </summary>
    public const float StallSeconds = 30f;

    public int id;
    public string? error;
    public long len;
    public string hash = "";
    public string url = "";
    public long position;
    public string name = "";
    public string savePath = "";

    /// <summary>Called once after the file has been verified and moved into place.</summary>
    public Action<Download>? completed;

    /// <summary>
    /// Asked on the slot's thread right after the file was put in place, before <see cref="completed"/>: the attempt the
    /// slot runs next, or null.
    /// </summary>
    internal Func<DownloadAttempt?>? verified;

    /// <summary>Real time at which the <see cref="Downloader"/> retries this failed download, or null when none is due.</summary>
    internal float? retryAt;

    private DownloadAttempt? _attempt;
    private bool _running;
    private bool _finished;
    private long _lastPosition;
    private float _lastProgressTime;

    public bool isRunning => _running;

    public bool isFinished => _finished;

    /// <summary>Whether the last attempt that ended received any bytes: a failure after some did not find the server down.</summary>
    internal bool broughtBytes { get; private set; }

    /// <summary>The temporary file beside the final one, named by the expected CRC-32 text.</summary>
    public string tempPath => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Path.GetDirectoryName(savePath), hash);

    /// <summary>
    /// Starts or resumes the download; does nothing while it runs. A temporary file that is already complete is
    /// verified without a request. The outcome arrives in a later <see cref="Update"/>.
    /// </summary>
    public void Start()
    {
        if (_running) return;
        var attempt = new DownloadAttempt(this, verified);
        Adopt(attempt);
        attempt.RunInSlot();
    }

    /// <summary>Takes over an attempt started for this download on another thread, as <see cref="Start"/> would have made it.</summary>
    internal void Adopt(DownloadAttempt attempt)
    {
        error = "";
        _running = true;
        _finished = false;
        _attempt = attempt;
        position = _lastPosition = attempt.Position;
        _lastProgressTime = Time.RealtimeSinceStartup;
    }

    /// <summary>
    /// The per-frame step while running: progress (the bytes already on disk count), and the outcome once the attempt
    /// is done: <see cref="completed"/> after a verified file, <see cref="error"/> otherwise.
    /// </summary>
    public void Update()
    {
        if (_attempt is not { } attempt) return;
        position = attempt.Position;
        if (attempt.IsDone)
        {
            Settle(attempt);
            return;
        }
        if (!attempt.Fetching || !Stalled()) return;
        error = $"no data for {StallSeconds:0} s";
        broughtBytes = attempt.Received > 0;
        // Given up like a connection that broke off: the partial file stays, so the retry resumes from it.
        Dispose();
    }

    /// <summary>
    /// Stops a running attempt, waiting until it has let go of the files. True when it had put the file in place
    /// already: then it settles as <see cref="Update"/> would (<see cref="completed"/> is called).
    /// </summary>
    internal bool Halt()
    {
        if (_attempt is not { } attempt) return false;
        attempt.Dispose();
        _attempt = null;
        position = attempt.Position;
        if (attempt.Succeeded)
        {
            Settle(attempt);
            return true;
        }
        Dispose();
        return false;
    }

    /// <summary>Stops the transfer and closes the temporary file (what is on disk stays for a resume).</summary>
    public void Dispose()
    {
        _attempt?.Dispose();
        _attempt = null;
        _running = false;
        _finished = true;
    }

    public void Retry()
    {
        Dispose();
        Start();
    }

    /// <summary>A fresh, idle download of the same file.</summary>
    public Download Clone() => new()
    {
        id = id, url = url, len = len, hash = hash, completed = completed, verified = verified, name = name, savePath = savePath,
    };

    public float GetProgress() => len == 0 ? 1f : (float)position / len;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}, size:{1}, hash:{2}", url, len, hash);

    private void Settle(DownloadAttempt attempt)
    {
        broughtBytes = attempt.Received > 0;
        _attempt = null;
        _running = false;
        _finished = true;
        if (!attempt.Succeeded)
        {
            error = attempt.Error;
            return;
        }
        EngineLog.Log("Complete Download：" + url);
        var callback = completed;
        completed = null;
        callback?.Invoke(this);
    }

    private bool Stalled()
    {
        var now = Time.RealtimeSinceStartup;
        if (position != _lastPosition)
        {
            _lastPosition = position;
            _lastProgressTime = now;
            return false;
        }
        return now - _lastProgressTime >= StallSeconds;
    }
}
