/*
 * Runs a real nginx process for tests that need files served over HTTP. The constructor prepares a
 * temporary prefix folder, opens the served folders to nginx's workers, picks a port, writes the
 * configuration, starts the process and waits for a connection to succeed. Callers can therefore
 * use BaseUrl as soon as they hold an instance, and read AccessLog to see what was requested.
 * Because the server block is taken from the publishing notes, a mistake in them shows up as a
 * failing test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Pelko.Testing;

namespace Pelko.Desktop.Tests.Publishing;

/// <summary>
/// Debian's nginx on the loopback address, serving a folder with the server block of docs/publishing.md as it
/// stands there (only its listen and root lines set to the test's). Stopped when disposed.
/// </summary>
internal sealed partial class Nginx : IDisposable
{
    private readonly Process _nginx;

    public Nginx(string root)
    {
        Prefix = Directory.CreateTempSubdirectory("pelko-nginx-").FullName;
        Assert.True(OperatingSystem.IsLinux() && File.Exists("/usr/sbin/nginx"), "nginx is not installed (Debian's nginx package; ./test.sh installs it)");
        // nginx's workers read the files as another user: the test's own folders up to the temporary folder are opened to them.
        var temporary = Path.TrimEndingDirectorySeparator(Path.GetTempPath());
        // Permissions are only added, and only from root upwards, not on the folders below it.
        // Execute permission lets another user pass through a folder, so a single closed one on
        // the way would block all the files beneath.
        for (var folder = new DirectoryInfo(root); OperatingSystem.IsLinux() && folder is not null && folder.FullName != temporary && folder.FullName != "/"; folder = folder.Parent)
            folder.UnixFileMode |= UnixFileMode.OtherRead | UnixFileMode.OtherExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
        Port = FreePort();
        var server = DocsServerBlock();
        // Replace does nothing when its text is missing, so a reworded line in the notes would
        // leave nginx on the wrong port or folder. These checks fail with a clear reason instead.
        Assert.Contains("listen 80;", server);
        Assert.Contains("root /srv/www;", server);
        server = server.Replace("listen 80;", $"listen 127.0.0.1:{Port};").Replace("root /srv/www;", $"root {root};");
        var config = Path.Combine(Prefix, "nginx.conf");
        // With two dollar signs, single braces are nginx's own and doubled ones insert values. The
        // log, pid and temporary paths are placed under Prefix so that nginx needs no write access
        // elsewhere.
        File.WriteAllText(config, $$"""
            worker_processes 1;
            pid {{Prefix}}/nginx.pid;
            error_log {{Prefix}}/error.log;
            events { worker_connections 64; }
            http {
                access_log {{Prefix}}/access.log;
                client_body_temp_path {{Prefix}}/body;
                proxy_temp_path {{Prefix}}/proxy;
                fastcgi_temp_path {{Prefix}}/fastcgi;
                uwsgi_temp_path {{Prefix}}/uwsgi;
                scgi_temp_path {{Prefix}}/scgi;
            {{server}}
            }
            """);
        var start = new ProcessStartInfo("/usr/sbin/nginx") { RedirectStandardError = true, RedirectStandardOutput = true };
        // "daemon off;" keeps nginx in the process started here. Otherwise that process would exit
        // after going to the background, and WaitUntilServing would take it for a failure.
        foreach (var a in new[] { "-p", Prefix, "-c", config, "-e", Path.Combine(Prefix, "error.log"), "-g", "daemon off;" }) start.ArgumentList.Add(a);
        _nginx = Process.Start(start)!;
        WaitUntilServing();
    }

    public string Prefix { get; }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The requests nginx has logged, one line each ("GET /pelko/bucket/Suomi/1.png HTTP/1.1" 200 …).</summary>
    public string[] AccessLog => File.Exists(Path.Combine(Prefix, "access.log")) ? File.ReadAllLines(Path.Combine(Prefix, "access.log")) : [];

    /// <summary>The nginx block of docs/publishing.md: its zone line and its server block.</summary>
    public static string DocsServerBlock()
    {
        var docs = File.ReadAllText(Path.Combine(Path.GetDirectoryName(RepositoryContent.Folder)!, "docs", "publishing.md"));
        // The notes may hold several nginx blocks, but only one with a server: none gives null and
        // the message below, and two make SingleOrDefault throw.
        var block = NginxBlock().Matches(docs).Select(m => m.Groups[1].Value).SingleOrDefault(b => b.Contains("server {", StringComparison.Ordinal));
        Assert.True(block is not null, "docs/publishing.md has no ```nginx block with a server");
        return block;
    }

    public void Dispose()
    {
        if (!_nginx.HasExited)
        {
            // The workers are child processes, so the whole tree is killed, and the wait keeps the
            // folder from being deleted while nginx is still running.
            _nginx.Kill(entireProcessTree: true);
            _nginx.WaitForExit();
        }
        _nginx.Dispose();
        try { Directory.Delete(Prefix, recursive: true); }
        catch (IOException) { }
    }

    private void WaitUntilServing()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            // A bad configuration ends nginx at once, so this is checked on each round to report
            // its own error text instead of waiting out the 20 seconds.
            if (_nginx.HasExited)
                Assert.Fail($"nginx stopped: {_nginx.StandardError.ReadToEnd()}{ErrorLog()}");
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        Assert.Fail("nginx did not listen within 20 s" + ErrorLog());
    }

    private string ErrorLog() => File.Exists(Path.Combine(Prefix, "error.log")) ? "\n" + File.ReadAllText(Path.Combine(Prefix, "error.log")) : "";

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Port 0 lets the system choose a free port, known only after Start. The probe is closed
        // on return, which leaves the port for nginx to take.
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Singleline lets the dot match line breaks, and the lazy match stops at the first closing
    /// fence, so each block is matched by itself.
    /// </summary>
    [GeneratedRegex("```nginx\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex NginxBlock();
}
