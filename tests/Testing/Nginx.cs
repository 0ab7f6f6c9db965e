using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Testing;

/// <summary>
/// A real nginx serving a folder on a free loopback port, the static server a deployment puts in front of its
/// content. It runs in the foreground of a process of its own, with every file it writes in a folder of the test's.
/// </summary>
public sealed class Nginx : IDisposable
{
    private const int PortPollMilliseconds = 20;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    private readonly string _prefix = Directory.CreateTempSubdirectory("kestrel-nginx-").FullName;
    private readonly Process _process;

    public Nginx(string root)
    {
        Port = FreePort();
        var config = Path.Combine(_prefix, "nginx.conf");
        // Run as root, nginx hands requests to workers of another user, who could not read the test's private folders.
        var user = Environment.UserName == "root" ? "user root;" : "";
        File.WriteAllText(config, $$"""
            {{user}}
            daemon off;
            worker_processes 1;
            pid {{_prefix}}/nginx.pid;
            error_log {{_prefix}}/error.log;
            events { worker_connections 64; }
            http {
                access_log {{_prefix}}/access.log;
                client_body_temp_path {{_prefix}}/body;
                proxy_temp_path {{_prefix}}/proxy;
                fastcgi_temp_path {{_prefix}}/fastcgi;
                uwsgi_temp_path {{_prefix}}/uwsgi;
                scgi_temp_path {{_prefix}}/scgi;
                server {
                    listen 127.0.0.1:{{Port}};
                    location /DLC/ { alias {{root.TrimEnd('/')}}/; }
                }
            }
            """);
        try
        {
            _process = Process.Start(new ProcessStartInfo("nginx", ["-p", _prefix, "-c", config])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            throw new InvalidOperationException("These tests need nginx (Debian: apt-get install nginx-light).", exception);
        }
        WaitForPort();
    }

    public int Port { get; }

    public string Address => $"http://127.0.0.1:{Port}";

    /// <summary>The request lines and Range headers nginx logged so far.</summary>
    public string AccessLog => File.Exists(Path.Combine(_prefix, "access.log")) ? File.ReadAllText(Path.Combine(_prefix, "access.log")) : "";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        Directory.Delete(_prefix, recursive: true);
    }

    private void WaitForPort()
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (_process.HasExited) throw new InvalidOperationException($"nginx exited: {_process.StandardError.ReadToEnd()}");
            using var client = new TcpClient();
            try
            {
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) when (watch.Elapsed < StartTimeout)
            {
                // Until the next try, wait on the other way this ends: nginx exiting.
                _process.WaitForExit(PortPollMilliseconds);
            }
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
