using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Brimtoll.Server.Hosting;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>
/// The real server in a child process of its own, on a free loopback port, so that a test
/// can kill it outright (SIGKILL: no shutdown, no final checkpoint) and start it again on
/// the same folders.
/// </summary>
public sealed class ServerChild : IDisposable
{
    private readonly Process _process;

    private ServerChild(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public string Endpoint => BaseUrl + PublicEndpoints.RequestPath;

    public static async Task<ServerChild> StartAsync(string dataFolder, string decksFolder, IDictionary<string, string> settings)
    {
        var baseUrl = $"http://127.0.0.1:{FreePort()}";
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Brimtoll.Server.dll")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["Brimtoll__Urls"] = baseUrl;
        start.Environment["Brimtoll__DataFolder"] = dataFolder;
        start.Environment["Brimtoll__DecksFolder"] = decksFolder;
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        foreach (var (key, value) in settings)
            start.Environment[key] = value;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var http = new HttpClient();
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if ((await http.GetAsync(baseUrl + "/health")).IsSuccessStatusCode)
                    return new ServerChild(process, baseUrl);
            }
            catch (HttpRequestException) when (waited.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                // Not listening yet.
            }
            await Task.Delay(50);
        }
    }

    /// <summary>SIGKILL, and waits until the process is gone.</summary>
    public void Kill()
    {
        if (_process.HasExited)
            return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
