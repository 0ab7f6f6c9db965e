/*
 * Starts a real content server over a temporary folder and fetches files from it under /DLC/. The
 * tests cover whole and partial bodies with and without a rate limit, which paths may be reached,
 * and how a bad rate is refused on the command line. Port 0 lets the system pick a free port, so
 * requests use the address that the running server reports.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Server.Content;

namespace Server.Tests.Content;

public sealed class ContentServerTests : IDisposable
{
    /// <summary>
    /// A range from 40,000 must therefore bring the last 60,000 bytes.
    /// </summary>
    private const int FileLength = 100_000;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-content-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A rate of 0 means no limit. At 1,048,576 bytes per second the file needs about a tenth of a
    /// second, so the throttled rows stay quick.
    /// </summary>
    [Theory]
    [InlineData(0, null, HttpStatusCode.OK)]
    [InlineData(0, 40_000L, HttpStatusCode.PartialContent)]
    [InlineData(1024 * 1024, null, HttpStatusCode.OK)]
    [InlineData(1024 * 1024, 40_000L, HttpStatusCode.PartialContent)]
    public async Task Bodies_arrive_whole_and_ranges_exact_whether_throttled_or_not(int bytesPerSecond, long? from, HttpStatusCode status)
    {
        // Random content makes a lost, repeated or shifted block visible in the comparison.
        var bytes = RandomNumberGenerator.GetBytes(FileLength);
        Directory.CreateDirectory(Path.Combine(_folder, "Linux"));
        await File.WriteAllBytesAsync(Path.Combine(_folder, "Linux", "a.engine3d"), bytes);
        await using var server = await ContentServer.StartAsync(new ContentServerOptions { Port = 0, Root = _folder, BytesPerSecond = bytesPerSecond });
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{server.Address}/DLC/Linux/a.engine3d");
        // Without an end, the range runs to the last byte of the file.
        if (from is { } start) request.Headers.Range = new RangeHeaderValue(start, null);

        using var reply = await client.SendAsync(request);

        Assert.Equal(status, reply.StatusCode);
        Assert.Equal(bytes[(int)(from ?? 0)..], await reply.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// A link is judged by where it ends: alias stays inside the root and is served, while passwd
    /// and outside lead out of it. A folder, a pipe, a link to itself and an encoded step upwards
    /// all get the same 404.
    /// </summary>
    [Theory]
    [InlineData("Linux/a.engine3d", HttpStatusCode.OK)]
    [InlineData("Linux/alias.engine3d", HttpStatusCode.OK)]
    [InlineData("Linux/passwd", HttpStatusCode.NotFound)]
    [InlineData("outside/secret.txt", HttpStatusCode.NotFound)]
    [InlineData("Linux/loop", HttpStatusCode.NotFound)]
    [InlineData("Linux", HttpStatusCode.NotFound)]
    [InlineData("Linux/pipe", HttpStatusCode.NotFound)]
    [InlineData("%2E%2E/secret.txt", HttpStatusCode.NotFound)]
    public async Task Only_files_whose_real_path_lies_inside_the_root_are_served_through_a_linked_root_given_with_a_trailing_slash(
        string path, HttpStatusCode status)
    {
        // The root is a subfolder, so secret.txt in the folder above really exists and a 404 for
        // it is a refusal.
        var content = Directory.CreateDirectory(Path.Combine(_folder, "content", "Linux")).Parent!.FullName;
        var secret = Path.Combine(_folder, "secret.txt");
        await File.WriteAllTextAsync(secret, "not for the players");
        await File.WriteAllBytesAsync(Path.Combine(content, "Linux", "a.engine3d"), [1, 2, 3]);
        File.CreateSymbolicLink(Path.Combine(content, "Linux", "alias.engine3d"), "a.engine3d");
        File.CreateSymbolicLink(Path.Combine(content, "Linux", "passwd"), secret);
        // Leads back to the parent folder, so outside/secret.txt passes through a linked directory
        // and not a linked file.
        Directory.CreateSymbolicLink(Path.Combine(content, "outside"), _folder);
        // The link names itself, so following it never reaches a file.
        File.CreateSymbolicLink(Path.Combine(content, "Linux", "loop"), "loop");
        // A named pipe would hold the request until something wrote to it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(content, "Linux", "pipe"))) await mkfifo.WaitForExitAsync();
        // The root itself is reached through a link, and named with a trailing separator.
        var linkedRoot = Directory.CreateSymbolicLink(Path.Combine(_folder, "served"), content).FullName + Path.DirectorySeparatorChar;
        // The files' real paths lie under content and not under served; compared with the root as
        // given, even a.engine3d would be refused.
        await using var server = await ContentServer.StartAsync(new ContentServerOptions { Port = 0, Root = linkedRoot });
        using var client = new HttpClient();

        using var reply = await client.GetAsync($"{server.Address}/DLC/{path}");

        Assert.Equal(status, reply.StatusCode);
        if (status == HttpStatusCode.OK) Assert.Equal([1, 2, 3], await reply.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("x")]
    [InlineData("-5")]
    public void A_rate_that_is_no_count_is_refused_naming_the_option(string value)
    {
        // The root is a real folder, so the rate is the only thing left to refuse.
        var error = Assert.Throws<ArgumentException>(() => ContentCommand.Parse(["--root", _folder, "--bytes-per-second", value]));

        Assert.StartsWith($"--bytes-per-second needs a whole number of 0 or more, not '{value}'", error.Message);
    }
}
