/*
 * Runs the downloader against a local content server, and once against nginx, covering batches,
 * resuming, retries, stopping and the final rename. Publish writes random bytes and returns them
 * with their hash, Add queues them, and RunBatch steps frames until onFinished fires. Partial data
 * lies in the DLC folder under the file's hash and takes the real name after verification, so
 * tests plant or inspect files under that hash. Progress is read from LogRecorder, whose lines
 * carry the download ids, and from FileHashDic, which needs open preferences.
 */
using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;
using Server.Content;
using Server.Hosting;

namespace Kestrel.Tests.Update;

public sealed class DownloaderTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-downloads-").FullName;
    private readonly KestrelBed _bed = new();
    private RunningServer _server = null!;
    private Downloader _downloader = null!;

    private string Content => Path.Combine(_folder, "content");
    private string Saved => Path.Combine(_folder, "DLC");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Saved);
        Preferences.Open(Path.Combine(_folder, "prefs.db"));
        FileHashDic.Init();
        _server = await StartServer(ignoreRange: false);
        _downloader = new SceneObject("update").AddComponent<Downloader>();
    }

    public async Task DisposeAsync()
    {
        // The downloader lets go of its transfers before the server stops, and the preferences
        // close before their database is deleted with the folder.
        _downloader.Clear();
        await _server.DisposeAsync();
        _bed.Dispose();
        Preferences.Close();
        Directory.Delete(_folder, recursive: true);
    }

    private Task<RunningServer> StartServer(bool ignoreRange) =>
        ContentServer.StartAsync(new ContentServerOptions { Port = 0, Root = Content, IgnoreRange = ignoreRange });

    /// <summary>
    /// The hash is taken from the same bytes that are written, so a caller can pass it on as it is
    /// or swap it to provoke a mismatch.
    /// </summary>
    private (string Name, byte[] Bytes, string Hash) Publish(string name, int length)
    {
        var bytes = RandomNumberGenerator.GetBytes(length);
        File.WriteAllBytes(Path.Combine(Content, name), bytes);
        return (name, bytes, Utility.GetCRC32Hash(bytes));
    }

    /// <summary>
    /// The length given is that of the whole file even when a part is already saved; a test with a
    /// second server passes it here.
    /// </summary>
    private void Add((string Name, byte[] Bytes, string Hash) file, RunningServer? server = null) =>
        _downloader.AddDownload($"{(server ?? _server).Address}/DLC/{file.Name}", file.Name, Path.Combine(Saved, file.Name), file.Hash, file.Bytes.Length);

    private void RunBatch()
    {
        var finished = false;
        // The callback has to be set before the start, or a batch that ends early could not be
        // noticed.
        _downloader.onFinished = () => finished = true;
        _downloader.StartDownload();
        _bed.RunUntil(() => finished);
    }

    [Fact]
    public void A_batch_downloads_verifies_moves_and_records_every_file()
    {
        // The lengths differ by one byte each, 100,000 to 100,004, so the five files add up to
        // 500,010.
        var files = Enumerable.Range(0, 5).Select(i => Publish($"b{i}.engine3d", 100_000 + i)).ToArray();
        foreach (var file in files) Add(file);
        var progress = new List<long>();
        _downloader.onUpdate = (done, total, _) => progress.Add(done);

        RunBatch();

        foreach (var file in files)
        {
            Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(Saved, file.Name)));
            Assert.Equal(1, FileHashDic.GetState(file.Name, file.Hash));
        }
        // A hash is eight characters long and the published names are longer, so a name of eight
        // would be a temporary file left behind.
        Assert.DoesNotContain(Directory.GetFiles(Saved), f => Path.GetFileName(f).Length == 8);
        Assert.Equal(files.Sum(f => (long)f.Bytes.Length), _downloader.GetDownloadSize());
    }

    [Fact]
    public void A_slot_that_puts_its_file_in_place_takes_the_next_at_once_so_several_finish_within_one_frame_in_order()
    {
        var files = Enumerable.Range(0, 6).Select(i => Publish($"small{i}.engine3d", 3_000 + i)).ToArray();
        foreach (var file in files) Add(file);
        // A single slot forces the files through one after another, which makes the expected order
        // exact.
        _downloader.maxDownloads = 1;
        var finished = false;
        _downloader.onFinished = () => finished = true;
        using var log = new LogRecorder();

        _downloader.StartDownload();
        _bed.Frame();
        // No frame runs while the one slot works through the list.
        Waiting.Until(() => files.All(f => File.Exists(Path.Combine(Saved, f.Name))));
        // The files were put in place between two frames, so this one frame has to report all six
        // completions and the end of the batch.
        _bed.Frame();

        Assert.True(finished);
        int[] ids = [0, 1, 2, 3, 4, 5];
        Assert.Equal(ids, Ids(log, "Start Download:"));
        Assert.Equal(ids, FinishedIds(log));
        Assert.All(files, file => Assert.Equal(1, FileHashDic.GetState(file.Name, file.Hash)));
    }

    [Fact]
    public void Stopped_while_slots_run_through_small_files_each_file_starts_in_order_and_completes_once()
    {
        // Forty small files keep both slots moving from file to file, so the stop is likely to
        // fall while a slot is changing over.
        var files = Enumerable.Range(0, 40).Select(i => Publish($"s{i}.engine3d", 2_000 + i)).ToArray();
        foreach (var file in files) Add(file);
        _downloader.maxDownloads = 2;
        var finished = false;
        _downloader.onFinished = () => finished = true;
        using var log = new LogRecorder();

        _downloader.StartDownload();
        _bed.Frame();
        // Waits without running frames until at least ten files are in place, so their completions
        // are still unreported when Stop is called.
        Waiting.Until(() => files.Count(f => File.Exists(Path.Combine(Saved, f.Name))) >= 10);
        _downloader.Stop();
        _bed.Frames(2);
        _downloader.Restart();
        _bed.RunUntil(() => finished);

        var ids = Enumerable.Range(0, files.Length).ToArray();
        // A file stopped halfway logs its start again after the restart, so repeats are removed;
        // the order of first starts must still be 0 to 39.
        Assert.Equal(ids, Ids(log, "Start Download:").Distinct());
        // Two slots may finish out of order, so the ids are sorted. Repeats are kept, so a file
        // completed twice fails here.
        Assert.Equal(ids, FinishedIds(log).Order());
        Assert.All(files, file => Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(Saved, file.Name))));
    }

    [Fact]
    public void A_file_listed_for_replacement_loses_its_old_hash_before_anything_is_fetched()
    {
        var file = Publish("changed.engine3d", 1000);
        // One record is for the file about to be replaced and one for a file outside the batch,
        // which must keep its hash.
        FileHashDic.Update(file.Name, "0badc0de", save: true);
        FileHashDic.Update("kept.engine3d", "11111111", save: true);

        Add(file);
        // A process killed now must check the file again rather than trust the old hash.
        FileHashDic.Reset();
        FileHashDic.Init();

        // State 0 means that no record exists, so the old hash has left the stored data and not
        // just memory.
        Assert.Equal(0, FileHashDic.GetState(file.Name, "0badc0de"));
        Assert.Equal(1, FileHashDic.GetState("kept.engine3d", "11111111"));
    }

    [Fact]
    public void A_partial_file_resumes_with_a_range_request_and_counts_only_what_is_missing()
    {
        var file = Publish("big.engine3d", 5000);
        // With 1,000 of 5,000 bytes saved, the size of the batch is the missing 4,000.
        File.WriteAllBytes(Path.Combine(Saved, file.Hash), file.Bytes[..1000]);
        Add(file);
        Assert.Equal(4000, _downloader.size);

        RunBatch();

        Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(Saved, file.Name)));
        Assert.False(File.Exists(Path.Combine(Saved, file.Hash)));
    }

    [Fact]
    public void Nginx_serves_resumed_and_whole_downloads()
    {
        using var nginx = new Nginx(Content);
        var resumed = Publish("resumed.engine3d", 300_000);
        var whole = Publish("whole.engine3d", 200_000);
        // The odd length of 123,456 bytes gives the resumed file a Range to ask for, while the
        // other file starts with nothing saved.
        File.WriteAllBytes(Path.Combine(Saved, resumed.Hash), resumed.Bytes[..123_456]);
        foreach (var file in new[] { resumed, whole })
            _downloader.AddDownload($"{nginx.Address}/DLC/{file.Name}", file.Name, Path.Combine(Saved, file.Name), file.Hash, file.Bytes.Length);

        RunBatch();

        Assert.Equal(resumed.Bytes, File.ReadAllBytes(Path.Combine(Saved, resumed.Name)));
        Assert.Equal(whole.Bytes, File.ReadAllBytes(Path.Combine(Saved, whole.Name)));
        // Status 206 is HTTP's answer to a range that was honoured; a 200 would mean that the
        // whole file was sent again.
        Assert.Contains("GET /DLC/resumed.engine3d HTTP/1.1\" 206", nginx.AccessLog);
    }

    [Fact]
    public async Task A_server_that_ignores_range_makes_the_file_too_long_and_the_retry_starts_from_zero()
    {
        await using var plain = await StartServer(ignoreRange: true);
        var file = Publish("whole.engine3d", 50_000);
        // The whole 50,000 bytes arriving after the 20,000 saved would make 70,000, which cannot
        // pass the length check; the retry has to drop the saved part.
        File.WriteAllBytes(Path.Combine(Saved, file.Hash), file.Bytes[..20_000]);
        Add(file, plain);
        using var log = new LogRecorder();

        RunBatch();

        Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(Saved, file.Name)));
        Assert.Contains(log.Errors, e => e.Contains("下载文件长度异常"));
    }

    [Fact]
    public void Server_errors_and_corrupt_content_are_retried_until_the_file_is_right()
    {
        var file = Publish("flaky.engine3d", 30_000);
        // Two failures are armed, and exactly two error lines are expected below, so an extra
        // retry or a silent failure would show.
        _server.Faults.FailNext(2);
        Add(file);
        using var log = new LogRecorder();
        RunBatch();
        Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(Saved, file.Name)));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("Download Error:", StringComparison.Ordinal)));

        var corrupt = Publish("corrupt.engine3d", 1000);
        // The expected hash is that of the reversed bytes, which random content does not match in
        // practice, so the download keeps failing its check.
        var expected = corrupt with { Hash = Utility.GetCRC32Hash(corrupt.Bytes.Reverse().ToArray()) };
        _downloader.Clear();
        Add(expected);
        _downloader.StartDownload();
        // Waits for the hash error and not for the end of the batch, because the served bytes stay
        // wrong on each retry.
        _bed.RunUntil(() => log.Errors.Any(e => e.Contains("下载文件哈希异常:" + expected.Hash)));
        Assert.False(File.Exists(Path.Combine(Saved, corrupt.Name)));
    }

    [Fact]
    public async Task Retries_after_server_errors_wait_longer_each_time_within_their_jitter_and_a_completed_file_resets_the_wait()
    {
        var first = Publish("first.engine3d", 3000);
        var second = Publish("second.engine3d", 3000);
        // A second server has its own fault counter, so the failures of the second file cannot be
        // used up by requests for the first.
        await using var other = await StartServer(ignoreRange: false);
        Add(first);
        Add(second, other);
        // With one slot the second file starts after the first completes, which is what puts the
        // reset of the wait to the test.
        _downloader.maxDownloads = 1;
        var finished = false;
        _downloader.onFinished = () => finished = true;
        using var log = new LogRecorder();
        int Errors() => log.Errors.Count(e => e.StartsWith("Download Error:", StringComparison.Ordinal));
        // This line ends in a full-width colon. The log has lines with either kind of colon, so
        // the prefix must match exactly.
        int Retries() => log.Entries.Count(e => e.Text.StartsWith("Retry Download：", StringComparison.Ordinal));

        // Waits the clock must cover before the retry: no retry before half of each, always one after all of it.
        void RetriedWithin(double longest)
        {
            var retries = Retries();
            // For a longest wait of 2 s the frames are 0.95 s and 1.1 s: the first ends 0.05 s
            // before the half, and both together end 0.05 s after the whole.
            _bed.Frame(longest / 2 - 0.05);
            Assert.Equal(retries, Retries());
            _bed.Frame(longest / 2 + 0.1);
            Assert.Equal(retries + 1, Retries());
        }

        _server.Faults.FailNext(3);
        other.Faults.FailNext(1);
        _downloader.StartDownload();
        for (var failures = 1; failures <= 3; failures++)
        {
            // Frames of no length: the clock stands while the slot's request fails.
            _bed.FramesUntil(() => Errors() == failures, seconds: 0);
            // The expected limit comes from the downloader's own pacing for that many failures in
            // a row, so the test follows a change of the pacing.
            RetriedWithin(Downloader.RetryPacing.After(failures).TotalSeconds);
        }

        // The first file completes; the second's first failure waits as the first failure did.
        _bed.FramesUntil(() => Errors() == 4, seconds: 0);
        // The wait is again the one after a single failure; a count carried over from the first
        // file would make this the fourth and the retry could come too late.
        RetriedWithin(Downloader.RetryPacing.After(1).TotalSeconds);
        _bed.FramesUntil(() => finished, seconds: 0);
        Assert.Equal(second.Bytes, File.ReadAllBytes(Path.Combine(Saved, second.Name)));
    }

    [Fact]
    public void A_complete_temporary_file_is_verified_without_a_request_and_size_only_checks_skip_the_hash()
    {
        var file = Publish("ready.engine3d", 2000);
        // The saved file already has the full 2,000 bytes, so what is left is the check and the
        // rename.
        File.WriteAllBytes(Path.Combine(Saved, file.Hash), file.Bytes);
        var calls = 0;
        // The address is one where no server is expected, so a download that did send a request
        // would not complete.
        var download = new Download { url = "http://127.0.0.1:1/none", name = file.Name, savePath = Path.Combine(Saved, file.Name), hash = file.Hash, len = 2000, completed = _ => calls++ };
        RunAlone(download);
        Assert.Equal(1, calls);
        Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(Saved, file.Name)));

        Versions.verifyBy = VerifyBy.Size;
        var wrongHash = "0badc0de";
        // The content has the right length under a hash that is not its own, so it can complete
        // only if the hash is not compared.
        File.WriteAllBytes(Path.Combine(Saved, wrongHash), file.Bytes);
        var sized = new Download { url = "http://127.0.0.1:1/none", name = "sized", savePath = Path.Combine(Saved, "sized"), hash = wrongHash, len = 2000, completed = _ => calls++ };
        RunAlone(sized);
        Assert.Equal(2, calls);
        // No web request is running after either download.
        Assert.Equal(0, WebRequestPump.ActiveCount);
    }

    [Fact]
    public void A_verified_file_that_cannot_take_its_final_name_is_an_error_retried_from_the_kept_file_until_the_name_is_free()
    {
        var file = Publish("blocked.engine3d", 4000);
        var target = Path.Combine(Saved, file.Name);
        // A folder of the final name makes the rename fail, as any I/O error there would.
        Directory.CreateDirectory(target);
        Add(file);
        var finished = false;
        _downloader.onFinished = () => finished = true;
        using var log = new LogRecorder();

        _downloader.StartDownload();
        _bed.RunUntil(() => log.Errors.Any(e => e.StartsWith("Download Error:", StringComparison.Ordinal)));

        Assert.False(finished);
        Assert.Contains(log.Errors, e => e.Contains(target, StringComparison.Ordinal));
        // The hash is recorded once the file has its final name; a record made earlier would claim
        // a file that is not there.
        Assert.Equal(0, FileHashDic.GetState(file.Name, file.Hash));
        // The verified bytes stay under the hash name, which lets the retry finish without the
        // server.
        Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(Saved, file.Hash)));

        // Removing the folder frees the name, and the next retry can then succeed.
        Directory.Delete(target);
        _bed.RunUntil(() => finished);
        Assert.Equal(file.Bytes, File.ReadAllBytes(target));
        Assert.Equal(1, FileHashDic.GetState(file.Name, file.Hash));
        // The kept file was verified again without fetching it a second time.
        Assert.Single(log.Entries, e => e.Text.StartsWith("Start Download：", StringComparison.Ordinal));
    }

    /// <summary>Starts one download outside a batch and steps it until it finishes.</summary>
    private void RunAlone(Download download)
    {
        download.Start();
        // No batch steps this download, so the condition calls Update itself each time before it
        // looks at isFinished.
        _bed.RunUntil(() =>
        {
            download.Update();
            return download.isFinished;
        });
    }

    [Fact]
    public void Stop_puts_the_active_and_queued_ids_back_in_front_in_order()
    {
        // Three stalled requests hold the three slots, so at the stop ids 0 to 2 are active while
        // 3 and 4 still wait.
        _server.Faults.StallNext(3);
        for (var i = 0; i < 5; i++) Add(Publish($"s{i}.engine3d", 10));
        _downloader.maxDownloads = 3;
        _downloader.StartDownload();
        _bed.Frame();
        _downloader.Stop();
        // Five slots let one frame start the whole list, so the log shows the order in which the
        // ids were put back.
        _downloader.maxDownloads = 5;
        _downloader.Restart();
        // Recording begins after the restart, which keeps the starts from before the stop out of
        // the comparison.
        using var log = new LogRecorder();
        _bed.Frame();
        Assert.Equal(["0", "1", "2", "3", "4"], log.Entries.Select(e => e.Text).Where(t => t.StartsWith("Start Download:", StringComparison.Ordinal)).Select(t => t["Start Download:".Length..].Split(',')[0]));
    }

    /// <summary>The ids of the downloads whose completion was logged, in the order logged.</summary>
    private static IEnumerable<int> FinishedIds(LogRecorder log) =>
        log.Entries.Select(e => e.Text).Where(t => t.Contains(" OnFinished:", StringComparison.Ordinal))
            .Select(t => int.Parse(t[..t.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture));

    /// <summary>The ids of the log lines that start with <paramref name="prefix"/> followed by an id and a comma.</summary>
    private static IEnumerable<int> Ids(LogRecorder log, string prefix) =>
        log.Entries.Select(e => e.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal))
            .Select(t => int.Parse(t[prefix.Length..].Split(',')[0], CultureInfo.InvariantCulture));

    /// <summary>
    /// Sizes lose their fraction before they are formatted: 1536 / 1024 is 1.5 but shows 1.00KB,
    /// and 1048575 bytes show 1023.00KB, just below the next unit.
    /// </summary>
    [Theory]
    [InlineData(1536, "1.00KB")]
    [InlineData(3 * 1048576, "3.00MB")]
    [InlineData(512, "512.00B")]
    [InlineData(1048575, "1023.00KB")]
    public void Sizes_display_in_their_unit(long bytes, string text) => Assert.Equal(text, Downloader.GetDisplaySize(bytes));

    /// <summary>
    /// Speeds keep their fraction, so the same 1536 shows as 1.50KB/s.
    /// </summary>
    [Theory]
    [InlineData(1536f, "1.50KB/s")]
    [InlineData(2.5f * 1048576, "2.50MB/s")]
    [InlineData(10f, "10.00B/s")]
    public void Speeds_display_in_their_unit(float speed, string text) => Assert.Equal(text, Downloader.GetDisplaySpeed(speed));
}
