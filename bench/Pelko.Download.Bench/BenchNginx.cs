/*
 * Writes an nginx configuration under the work folder, starts nginx on it as a child process and
 * hands out its port, version text and base address. The constructor returns only after a loopback
 * connection succeeds, so a caller can request files at once. Disposing ends the process, and must
 * come before the work folder is deleted because the configuration and logs lie in it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pelko.Download.Bench;

/// <summary>Debian's nginx serving one folder on a free loopback port, as a child process stopped when disposed.</summary>
internal sealed class BenchNginx : IDisposable
{
    private readonly Process _nginx;

    public BenchNginx(string root, string work)
    {
        if (!File.Exists("/usr/sbin/nginx")) throw new InvalidOperationException("nginx is not installed (Debian's nginx package)");
        var prefix = Directory.CreateDirectory(Path.Combine(work, "nginx")).FullName;
        // Port 0 lets the system pick a free port; the probe closes at the end of this block so
        // nginx can bind it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        // Started as root, nginx serves from a worker under another user, which needs to read and
        // enter both folders; a fresh temp folder admits only its owner.
        if (OperatingSystem.IsLinux())
            foreach (var folder in new[] { work, root })
                File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var config = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(config, $$"""
            worker_processes 1;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log;
            events { worker_connections 64; }
            http {
                access_log off;
                sendfile on;
                client_body_temp_path {{prefix}}/body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{root}};
                }
            }
            """);
        var start = new ProcessStartInfo("/usr/sbin/nginx") { RedirectStandardError = true };
        // With "daemon off;" nginx stays in the foreground, so the process held here is the one
        // Dispose has to end.
        foreach (var a in new[] { "-p", prefix, "-c", config, "-e", Path.Combine(prefix, "error.log"), "-g", "daemon off;" }) start.ArgumentList.Add(a);
        _nginx = Process.Start(start)!;
        // Retries every 20 ms, at most 500 times; after that, or once nginx has exited, the
        // SocketException leaves the constructor.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                break;
            }
            catch (SocketException) when (attempt < 500 && !_nginx.HasExited)
            {
                Thread.Sleep(20);
            }
        }
        var version = new ProcessStartInfo("/usr/sbin/nginx", "-v") { RedirectStandardError = true };
        using var v = Process.Start(version)!;
        Version = v.StandardError.ReadToEnd().Trim().Replace("nginx version: ", "", StringComparison.Ordinal);
        v.WaitForExit();
    }

    public int Port { get; }

    public string Version { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public void Dispose()
    {
        _nginx.Kill(entireProcessTree: true);
        _nginx.WaitForExit();
        _nginx.Dispose();
    }
}
