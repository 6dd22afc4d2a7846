using System.Diagnostics;

namespace Brimtoll.Server.Bench;

/// <summary>
/// The server under test, in its own process on 127.0.0.1, with its own data folder. Its
/// output goes straight to a file, so the log costs what it costs a deployed server and
/// not what this process would spend reading it.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string baseUrl, string logFile)
    {
        _process = process;
        BaseUrl = baseUrl;
        LogFile = logFile;
    }

    public string BaseUrl { get; }

    public string Endpoint => BaseUrl + "/brimtoll/sendRequest.php";

    public string LogFile { get; }

    public int Pid => _process.Id;

    public long LogBytes => File.Exists(LogFile) ? new FileInfo(LogFile).Length : 0;

    public static async Task<ServerProcess> StartAsync(string serverDll, string workFolder, string decksFolder, int port, IDictionary<string, string> settings)
    {
        // Port 0: a free one the system names, so runs beside other work on a shared machine never collide.
        if (port == 0)
        {
            using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        }
        var baseUrl = $"http://127.0.0.1:{port}";
        var logFile = Path.Combine(workFolder, "server.log");
        // exec: the shell becomes the server, so the process id is the server's own.
        var start = new ProcessStartInfo("sh", ["-c", "exec dotnet \"$0\" > \"$1\" 2>&1", serverDll, logFile]);
        start.Environment["Brimtoll__Urls"] = baseUrl;
        start.Environment["Brimtoll__DataFolder"] = Path.Combine(workFolder, "data");
        start.Environment["Brimtoll__DecksFolder"] = decksFolder;
        start.Environment["Brimtoll__BenchEndpoints"] = "true";
        foreach (var (key, value) in settings)
            start.Environment[key] = value;
        var process = Process.Start(start)!;

        using var http = new HttpClient();
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if ((await http.GetAsync(baseUrl + "/health")).IsSuccessStatusCode)
                    return new ServerProcess(process, baseUrl, logFile);
            }
            catch (HttpRequestException) when (waited.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
            }
            if (process.HasExited)
                throw new InvalidOperationException("The server exited: " + (File.Exists(logFile) ? File.ReadAllText(logFile) : ""));
            await Task.Delay(100);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // SIGTERM: the server's graceful shutdown.
            Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await _process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill();
            }
        }
        _process.Dispose();
    }
}
