/*
 * Runs the server DLL in a child process for the length of a benchmark. The constructor is
 * private, so StartAsync is the way in: it passes settings as environment variables, starts the
 * process and returns an instance only once /health answers with success. That instance owns the
 * process, and DisposeAsync asks it to stop before resorting to a kill.
 */
using System.Diagnostics;

namespace Brimtoll.Server.Bench;

/// <summary>The server under test, in its own process on 127.0.0.1, with its own data folder.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public string Endpoint => BaseUrl + "/brimtoll/sendRequest.php";

    public static async Task<ServerProcess> StartAsync(string serverDll, string dataFolder, string decksFolder, int port)
    {
        var baseUrl = $"http://127.0.0.1:{port}";
        var start = new ProcessStartInfo("dotnet", [serverDll])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A double underscore in an environment variable name stands for the section separator in
        // .NET configuration, so this sets Brimtoll:Urls.
        start.Environment["Brimtoll__Urls"] = baseUrl;
        start.Environment["Brimtoll__DataFolder"] = dataFolder;
        start.Environment["Brimtoll__DecksFolder"] = decksFolder;
        start.Environment["Brimtoll__BenchEndpoints"] = "true";
        // One log line per request would measure the console, not the server.
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        var process = Process.Start(start)!;
        // Redirected pipes must be drained, or the server would block once one filled up. The
        // lines go to standard error, which keeps standard output for the results.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var http = new HttpClient();
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // A connection refused during startup is swallowed and tried again. After 30 seconds,
            // or once the process has exited, the filter no longer matches and the exception
            // reaches the caller.
            try
            {
                if ((await http.GetAsync(baseUrl + "/health")).IsSuccessStatusCode)
                    return new ServerProcess(process, baseUrl);
            }
            catch (HttpRequestException) when (waited.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
            }
            await Task.Delay(100);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // SIGTERM: the server's graceful shutdown.
            Process.Start("kill", ["-TERM", _process.Id.ToString()])?.WaitForExit();
            // A graceful stop gets 20 seconds; then the wait is cancelled and the process killed.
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
