/*
 * Runs the built tool's serve command as a real child process, because closed standard input,
 * SIGTERM and the exit code can only be observed from outside. The test writes one file under a
 * temp root, waits for the tool's first output line, fetches the file over HTTP, then signals the
 * process and checks how it ends.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tools.Tests;

public sealed partial class ServeCommandTests : IDisposable
{
    private const int SignalTerminate = 15;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _root = Directory.CreateTempSubdirectory("kestrel-serve-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task Serve_keeps_serving_without_standard_input_and_stops_in_order_on_SIGTERM()
    {
        // SIGTERM and libc's kill are Unix matters, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.Combine(_root, "Linux"));
        await File.WriteAllTextAsync(Path.Combine(_root, "Linux", "ver"), "served");
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "kestrel-tool.dll"), "serve", "--root", _root, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var tool = Process.Start(start)!;
        try
        {
            // Standard input at its end at once, as under a script or a service manager.
            tool.StandardInput.Close();
            // Waiting for this line keeps the request from running ahead of the server's start.
            var line = await tool.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            Assert.StartsWith("Serving on", line);

            using var client = new HttpClient();
            Assert.Equal("served", await client.GetStringAsync($"http://127.0.0.1:{port}/DLC/Linux/ver"));
            // Still running after a request, although its standard input ended long before.
            Assert.False(tool.HasExited);

            Assert.Equal(0, kill(tool.Id, SignalTerminate));
            await tool.WaitForExitAsync().WaitAsync(Patience);
            // Zero shows the signal was handled: a process ended by SIGTERM itself is reported by
            // .NET as 128 + 15 = 143.
            Assert.Equal(0, tool.ExitCode);
        }
        finally
        {
            // Reached with a live process only if a step above failed or timed out.
            if (!tool.HasExited) tool.Kill(entireProcessTree: true);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; disposing the listener on return releases it
        // for the tool.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
