using System.Globalization;
using Engine;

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
    private readonly List<int> _waitToDownloads = [];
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
            id = _downloads.Count, url = url, name = filename, savePath = savePath, hash = hash, len = len, completed = OnFinished,
        };
        _downloads.Add(download);
        _waitToDownloads.Add(download.id);
        var partial = File.Exists(download.tempPath) ? new FileInfo(download.tempPath).Length : 0;
        size += len - partial;
    }

    public void StartDownload()
    {
        _tostart.Clear();
        _finishedIndex = 0;
        _lastSize = 0;
        Restart();
    }

    public void Restart()
    {
        _startTime = Time.RealtimeSinceStartup;
        _lastTime = 0;
        _started = true;
        var count = Math.Min(_waitToDownloads.Count, maxDownloads);
        for (var i = 0; i < count; i++) _tostart.Add(_downloads[_waitToDownloads[i]]);
        _waitToDownloads.RemoveRange(0, count);
    }

    /// <summary>Pauses the batch; partial files stay, so a later <see cref="Restart"/> resumes them.</summary>
    public void Stop()
    {
        var stopped = new List<int>();
        foreach (var download in _progressing)
        {
            download.Dispose();
            _downloads[download.id] = download.Clone();
            stopped.Add(download.id);
        }
        stopped.AddRange(_tostart.Select(d => d.id));
        _waitToDownloads.InsertRange(0, stopped);
        _progressing.Clear();
        _tostart.Clear();
        _started = false;
    }

    public void Clear()
    {
        foreach (var download in _progressing) download.Dispose();
        _downloads.Clear();
        _tostart.Clear();
        _progressing.Clear();
        _waitToDownloads.Clear();
        _finishedIndex = 0;
        _startTime = 0;
        _lastTime = 0;
        _lastSize = 0;
        size = 0;
        position = 0;
        _started = false;
    }

    public long GetDownloadSize() => size + _downloads.Sum(d => d.position - d.len);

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
        // Downloads that completed in this frame's web request stage have admitted their successors already, so a
        // freed slot starts its next file in the same frame.
        while (_tostart.Count > 0)
        {
            var download = _tostart[0];
            download.Start();
            EngineLog.Log("Start Download:" + download.id + "," + download.url);
            _tostart.RemoveAt(0);
            _progressing.Add(download);
        }
        for (var i = 0; i < _progressing.Count; i++)
        {
            var download = _progressing[i];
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
                download.Start();
                EngineLog.Log("Retry Download：" + download.url);
            }
        }
        position = GetDownloadSize();
        var now = Time.RealtimeSinceStartup;
        var elapsed = now - _startTime - _lastTime;
        if (elapsed < sampleTime) return;
        speed = (position - _lastSize) / elapsed;
        onUpdate?.Invoke(position, size, speed);
        _lastTime = now - _startTime;
        _lastSize = position;
    }

    private void OnFinished(Download download)
    {
        if (_waitToDownloads.Count > 0)
        {
            _tostart.Add(_downloads[_waitToDownloads[0]]);
            _waitToDownloads.RemoveAt(0);
        }
        _finishedIndex++;
        EngineLog.Log(download.id + string.Format(CultureInfo.InvariantCulture, " OnFinished:{0}, {1}", _finishedIndex, _downloads.Count));
        FileHashDic.Update(download.name, download.hash, true);
        if (_finishedIndex != _downloads.Count) return;
        onFinished?.Invoke();
        _started = false;
    }

    private static string Format(string format, float value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
