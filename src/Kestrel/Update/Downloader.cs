using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Sdk.Delivery;

namespace Kestrel.Update;

/// <summary>
/// Runs a batch of downloads, at most <see cref="maxDownloads"/> started at a time, retrying failed ones without
/// limit, and reports progress and speed every half second and the end of the batch. A component on the update
/// object, stepped once per frame; main thread only.
/// </summary>
public sealed class Downloader : EngineBehaviour
{
    public const float BYTES_2_MB = 1f / 1048576;

    private const long Mebibyte = 1048576;
    private const long Kibibyte = 1024;

    public int maxDownloads = 3;

    /// <summary>
    /// The wait before a failed download is tried again: a second after the first failure in a row, doubling with each
    /// further one up to half a minute, so a player does not hammer a failing server once a frame. Every download that
    /// completes, and every failed attempt that still received bytes, starts the count again.
    /// </summary>
    internal static readonly RetryBackoff RetryPacing = new() { Initial = TimeSpan.FromSeconds(1), Maximum = TimeSpan.FromSeconds(30) };

    // Each wait is drawn from its upper half, so players that failed together do not come back together.
    private const double JitterShare = 0.5;

    /// <summary>Progress: downloaded bytes, total bytes, speed in bytes per second.</summary>
    public Action<long, long, float>? onUpdate;

    public Action? onFinished;

    public float sampleTime = 0.5f;

    public long size;
    public long position;
    public float speed;

    private readonly List<Download> _downloads = [];
    private readonly List<Download> _tostart = [];
    private readonly List<Download> _progressing = [];
    private readonly LinkedList<int> _waitToDownloads = [];

    // Downloads a slot started on its own thread as soon as it had put its file in place, with their attempts, in
    // the order they started; the next frame takes them into _progressing.
    private readonly List<(Download Download, DownloadAttempt Attempt)> _startedBySlots = [];

    // Guards what the slots' threads touch: the lists above, _downloads' entries and _started.
    private readonly Lock _lock = new();
    private int _failuresInARow;
    private int _finishedIndex;
    private float _startTime;
    private float _lastTime;
    private long _lastSize;
    private bool _started;

    /// <summary>All downloads of the batch, indexed by id.</summary>
    public List<Download> downloads => _downloads;

    public bool isStarted => _started;

    public void AddDownload(string url, string filename, string savePath, string hash, long len)
    {
        var download = new Download
        {
            id = _downloads.Count, url = url, name = filename, savePath = savePath, hash = hash, len = len,
            completed = OnFinished, verified = OnVerified,
        };
        lock (_lock)
        {
            _downloads.Add(download);
            _waitToDownloads.AddLast(download.id);
        }
        var partial = File.Exists(download.tempPath) ? new FileInfo(download.tempPath).Length : 0;
        size += len - partial;
        // The file is about to be replaced: an old hash must not outlive it if the process dies before the new one is recorded.
        if (FileHashDic.GetState(filename, hash) == -1) FileHashDic.Forget(filename);
    }

    public void StartDownload()
    {
        lock (_lock) _tostart.Clear();
        _finishedIndex = 0;
        _lastSize = 0;
        Restart();
    }

    public void Restart()
    {
        _startTime = Time.RealtimeSinceStartup;
        _lastTime = 0;
        lock (_lock)
        {
            _started = true;
            for (var count = Math.Min(_waitToDownloads.Count, maxDownloads); count > 0; count--) Admit();
        }
    }

    /// <summary>Pauses the batch; partial files stay, so a later <see cref="Restart"/> resumes them.</summary>
    public void Stop()
    {
        var tracked = _progressing.Count;
        lock (_lock)
        {
            _started = false;
            TakeSlotStarts();
        }
        LogStartsFrom(tracked);
        var stopped = new List<int>();
        foreach (var download in _progressing)
        {
            // A slot may have put its file in place while being stopped: that download is complete, not stopped.
            if (download.Halt())
            {
                EngineLog.Log("Finish Download：" + download.url);
                continue;
            }
            stopped.Add(download.id);
        }
        lock (_lock)
        {
            foreach (var id in stopped) _downloads[id] = _downloads[id].Clone();
            stopped.AddRange(_tostart.Select(d => d.id));
            for (var i = stopped.Count - 1; i >= 0; i--) _waitToDownloads.AddFirst(stopped[i]);
            _progressing.Clear();
            _tostart.Clear();
        }
    }

    public void Clear()
    {
        List<(Download Download, DownloadAttempt Attempt)> startedBySlots;
        lock (_lock)
        {
            _started = false;
            startedBySlots = [.. _startedBySlots];
            _startedBySlots.Clear();
        }
        // Outside the lock: a slot that is finishing waits for it before it can end.
        foreach (var (_, attempt) in startedBySlots) attempt.Dispose();
        foreach (var download in _progressing) download.Dispose();
        lock (_lock)
        {
            _downloads.Clear();
            _tostart.Clear();
            _progressing.Clear();
            _waitToDownloads.Clear();
        }
        _finishedIndex = 0;
        _failuresInARow = 0;
        _startTime = 0;
        _lastTime = 0;
        _lastSize = 0;
        size = 0;
        position = 0;
    }

    public long GetDownloadSize()
    {
        var total = size;
        foreach (var download in _downloads) total += download.position - download.len;
        return total;
    }

    public static string GetDisplaySize(long downloadSize) => downloadSize switch
    {
        >= Mebibyte => Format("{0:f2}MB", downloadSize * BYTES_2_MB),
        >= Kibibyte => Format("{0:f2}KB", (float)(downloadSize / Kibibyte)),
        _ => Format("{0:f2}B", (float)downloadSize),
    };

    public static string GetDisplaySpeed(float downloadSpeed) => downloadSpeed switch
    {
        >= Mebibyte => Format("{0:f2}MB/s", downloadSpeed * BYTES_2_MB),
        >= Kibibyte => Format("{0:f2}KB/s", downloadSpeed / Kibibyte),
        _ => Format("{0:f2}B/s", downloadSpeed),
    };

    private void Update()
    {
        if (!_started) return;
        var tracked = _progressing.Count;
        lock (_lock)
        {
            // Starts made by the slots come first: they happened before any made now.
            TakeSlotStarts();
            while (_tostart.Count > 0)
            {
                var download = _tostart[0];
                _tostart.RemoveAt(0);
                download.Start();
                _progressing.Add(download);
            }
        }
        LogStartsFrom(tracked);
        // The hash records of the files finished this frame reach the preferences in one write, not one per file; a
        // process killed before it loses only those records, and those files are verified again.
        Preferences.Batch(StepProgressing);
        position = GetDownloadSize();
        var now = Time.RealtimeSinceStartup;
        var elapsed = now - _startTime - _lastTime;
        if (elapsed < sampleTime) return;
        speed = (position - _lastSize) / elapsed;
        onUpdate?.Invoke(position, size, speed);
        _lastTime = now - _startTime;
        _lastSize = position;
    }

    /// <summary>
    /// Steps each running download, in order, and settles the ones that finished: done, or retried after an error once
    /// its wait is over (<see cref="RetryPacing"/>).
    /// </summary>
    private void StepProgressing()
    {
        var now = Time.RealtimeSinceStartup;
        for (var i = 0; i < _progressing.Count; i++)
        {
            var download = _progressing[i];
            if (download.retryAt is { } due)
            {
                if (now < due) continue;
                download.retryAt = null;
                download.Start();
                EngineLog.Log("Retry Download：" + download.url);
                continue;
            }
            download.Update();
            if (!download.isFinished) continue;
            if (string.IsNullOrEmpty(download.error))
            {
                _progressing.RemoveAt(i--);
                EngineLog.Log("Finish Download：" + download.url);
            }
            else
            {
                EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "Download Error:{0}, {1}", download.url, download.error));
                download.Dispose();
                download.retryAt = now + RetryWait(download);
            }
        }
    }

    /// <summary>Counts the failure and draws the wait before the download's retry, in seconds.</summary>
    private float RetryWait(Download failed)
    {
        _failuresInARow = failed.broughtBytes ? 1 : _failuresInARow + 1;
        var longest = RetryPacing.After(_failuresInARow).TotalSeconds;
        return (float)(longest * (1 - JitterShare * Random.Shared.NextDouble()));
    }

    // The frame that starts a batch would otherwise compile the whole start and completion path on the main thread.
    private void Awake() => ThreadPool.UnsafeQueueUserWorkItem(_ => PrepareMainThreadPath(), null);

    /// <summary>Compiles the methods the main thread runs while downloading, ahead of their first call.</summary>
    private static void PrepareMainThreadPath()
    {
        Type[] types = [typeof(Downloader), typeof(Download), typeof(DownloadAttempt), typeof(FileHashDic), typeof(Preferences), typeof(EngineLog)];
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }

    // Nothing of this batch may go on writing once the component is gone.
    private void OnDestroy() => Clear();

    /// <summary>
    /// A slot's file is in place (on its thread): the slot admits the next waiting download and takes the first one
    /// due, at once, instead of leaving it for the next frame.
    /// </summary>
    private DownloadAttempt? OnVerified()
    {
        lock (_lock)
        {
            if (!_started) return null;
            Admit();
            if (_tostart.Count == 0) return null;
            var next = _tostart[0];
            _tostart.RemoveAt(0);
            var attempt = new DownloadAttempt(next, next.verified);
            _startedBySlots.Add((next, attempt));
            return attempt;
        }
    }

    private void OnFinished(Download download)
    {
        // The slot admitted the next download already, when the file was put in place.
        _finishedIndex++;
        _failuresInARow = 0;
        EngineLog.Log(download.id + string.Format(CultureInfo.InvariantCulture, " OnFinished:{0}, {1}", _finishedIndex, _downloads.Count));
        FileHashDic.Record(download.name, download.hash);
        if (_finishedIndex != _downloads.Count) return;
        onFinished?.Invoke();
        lock (_lock) _started = false;
    }

    /// <summary>Moves the first waiting id to the start queue; under the lock.</summary>
    private void Admit()
    {
        if (_waitToDownloads.First is not { } first) return;
        _waitToDownloads.RemoveFirst();
        _tostart.Add(_downloads[first.Value]);
    }

    /// <summary>
    /// Takes the downloads the slots started into <see cref="_progressing"/>, in their order; under the lock. The
    /// caller logs their starts after it (<see cref="LogStartsFrom"/>).
    /// </summary>
    private void TakeSlotStarts()
    {
        foreach (var (download, attempt) in _startedBySlots)
        {
            download.Adopt(attempt);
            _progressing.Add(download);
        }
        _startedBySlots.Clear();
    }

    /// <summary>Logs the starts of the downloads followed from <paramref name="index"/> on; outside the lock, which every slot that finishes a file waits for.</summary>
    private void LogStartsFrom(int index)
    {
        for (var i = index; i < _progressing.Count; i++) EngineLog.Log("Start Download:" + _progressing[i].id + "," + _progressing[i].url);
    }

    private static string Format(string format, float value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
