/*
 * Checks how the downloader recovers when one transfer of a partly saved file goes wrong. The
 * theory publishes a random file, saves its first part under the hash name, and puts a proxy with
 * one armed fault in front of the server that StartUpstream picks. RunBatch then drives frames
 * until the batch reports its end, after which the saved bytes, the Range headers seen by the
 * proxy and the logged errors are compared with the row from Faults. Preferences must be open and
 * FileHashDic initialised before a download is added.
 */
using System.Security.Cryptography;
using Engine;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;
using Server.Content;
using Server.Hosting;

namespace Kestrel.Tests.Update;

/// <summary>The downloader behind a fault-injecting proxy, in front of the development content server and of nginx.</summary>
public sealed class DownloadFaultTests : IAsyncLifetime
{
    private const int FileLength = 300_000;
    /// <summary>
    /// With 200,000 bytes missing, the middle of the resumed body lies at 100,000 + 100,000 =
    /// 200,000, which is the value of ResumeAfterHalf.
    /// </summary>
    private const int PartialLength = 100_000;

    // A resumed request asks for the rest; the body faults act at its middle.
    private const int ResumeAfterHalf = PartialLength + (FileLength - PartialLength) / 2;

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-faults-").FullName;
    private readonly KestrelBed _bed = new();
    private RunningServer? _server;
    private Nginx? _nginx;
    private Downloader _downloader = null!;

    public enum Upstream
    {
        ContentServer,
        Nginx,
    }

    private string Content => Path.Combine(_folder, "content");
    private string Saved => Path.Combine(_folder, "DLC");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Saved);
        Preferences.Open(Path.Combine(_folder, "prefs.db"));
        FileHashDic.Init();
        _downloader = new SceneObject("update").AddComponent<Downloader>();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Downloads are dropped while their server still runs, and the preferences are closed
        // before the folder that holds prefs.db is deleted.
        _downloader.Clear();
        if (_server is not null) await _server.DisposeAsync();
        _nginx?.Dispose();
        _bed.Dispose();
        Preferences.Close();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Each fault with the Range of the retry (from zero, or from the partial file kept) and the error logged.</summary>
    public static TheoryData<Upstream, ProxyFault, int?, string> Faults()
    {
        var rows = new TheoryData<Upstream, ProxyFault, int?, string>();
        foreach (var upstream in Enum.GetValues<Upstream>())
        {
            // A null retry offset stands for a single request, and the empty message demands an
            // empty error log.
            rows.Add(upstream, ProxyFault.None, null, "");
            rows.Add(upstream, ProxyFault.TruncatedBody, 0, "下载文件长度异常:" + ResumeAfterHalf);
            rows.Add(upstream, ProxyFault.CorruptedByte, 0, "下载文件哈希异常:");
            rows.Add(upstream, ProxyFault.ServerError, 0, "HTTP/1.1 500 Internal Server Error");
            // A 503 keeps the partial file, so the retry repeats the offset 100,000; the 500 above
            // starts again from zero.
            rows.Add(upstream, ProxyFault.ServiceUnavailable, PartialLength, "HTTP/1.1 503 Service Unavailable");
            rows.Add(upstream, ProxyFault.IgnoreRange, 0, "下载文件长度异常:");
            // The half that arrived before the cut counts as good, so the retry asks from 200,000.
            rows.Add(upstream, ProxyFault.KilledConnection, ResumeAfterHalf, "Download Error:");
            rows.Add(upstream, ProxyFault.Stall, ResumeAfterHalf, $"no data for {Download.StallSeconds:0} s");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_resumed_download_survives_the_fault_and_retries_from_zero_or_from_what_it_kept(
        Upstream upstream, ProxyFault fault, int? retryFrom, string loggedError)
    {
        var bytes = RandomNumberGenerator.GetBytes(FileLength);
        File.WriteAllBytes(Path.Combine(Content, "bundle.engine3d"), bytes);
        var hash = Utility.GetCRC32Hash(bytes);
        // The hash is the name of the temporary file, so these bytes are what the downloader finds
        // to resume from.
        File.WriteAllBytes(Path.Combine(Saved, hash), bytes[..PartialLength]);
        using var proxy = new FaultProxy(await StartUpstream(upstream));
        proxy.FaultNext(fault);
        _downloader.AddDownload($"{proxy.Address}/DLC/bundle.engine3d", "bundle.engine3d", Path.Combine(Saved, "bundle.engine3d"), hash, FileLength);
        using var log = new LogRecorder();

        RunBatch(proxy);

        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Saved, "bundle.engine3d")));
        Assert.False(File.Exists(Path.Combine(Saved, hash)));
        var ranges = proxy.Requests.Select(r => r.Range).ToArray();
        // The first request asks for the rest after 100,000 in either case; a retry offset adds
        // exactly one more.
        string?[] expected = retryFrom is { } from ? [$"bytes={PartialLength}-", $"bytes={from}-"] : [$"bytes={PartialLength}-"];
        Assert.Equal(expected, ranges);
        if (loggedError.Length > 0) Assert.Contains(log.Errors, e => e.Contains(loggedError, StringComparison.Ordinal));
        else Assert.Empty(log.Errors);
    }

    private async Task<string> StartUpstream(Upstream upstream)
    {
        if (upstream == Upstream.Nginx)
        {
            _nginx = new Nginx(Content);
            return _nginx.Address;
        }
        // Port 0 lets the system choose a free port, so the address is read from the running
        // server.
        _server = await ContentServer.StartAsync(new ContentServerOptions { Port = 0, Root = Content });
        return _server.Address;
    }

    /// <summary>Runs the batch; a stalled transfer is given up by moving the clock past the stall limit once its bytes are in.</summary>
    private void RunBatch(FaultProxy proxy)
    {
        var finished = false;
        var stallPassed = false;
        _downloader.onFinished = () => finished = true;
        _downloader.StartDownload();
        _bed.RunUntil(() =>
        {
            // Moving the clock before the first half has arrived would leave a shorter partial
            // file and a different Range; the flag keeps the retry from being timed out as well.
            if (!stallPassed && proxy.Stalling && _downloader.downloads[0].position == ResumeAfterHalf)
            {
                _bed.Clock.Advance(Download.StallSeconds + 1);
                stallPassed = true;
            }
            return finished;
        });
    }
}
