using System.Net.Http.Headers;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Brimtoll.Benchmarks.Net;

/// <summary>
/// One "getDecks" request to the reference server on loopback: through <see cref="BrimtollBaseNetAction"/> (form built,
/// posted through the engine's web client, answer parsed, success follow-up run, the runtime stepped with frames of
/// no length until the action is done) beside a bare <see cref="HttpClient"/> multipart POST of the same fields to
/// the same server, read as text, its task polled in a loop as the frames poll theirs: that is the floor. The same
/// request waited for by blocking is shown beside it but bounds nothing, since it pays a wake-up of the blocked
/// thread that the action never pays. Target: the action within 1.2 times the polled bare request.
/// <c>-- net-memory</c> reports what the main thread itself allocates per request instead.
/// </summary>
[MemoryDiagnoser]
public class NetRoundTripBenchmarks
{
    private BenchServer _server = null!;
    private HttpClient _bare = null!;
    private Runtime _runtime = null!;
    private BrimtollBaseNetAction _action = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _server = new BenchServer();
        _bare = new HttpClient(new SocketsHttpHandler());
        (_runtime, _action) = Game(_server, "getDecks");
        ServerRequestAction();
        BareHttpClientPolled();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _bare.Dispose();
        _server.Dispose();
    }

    [Benchmark]
    public string BareHttpClientBlocking()
    {
        using var form = new MultipartFormDataContent();
        Add(form, "userId", "none");
        Add(form, "command", "getDecks");
        using var response = _bare.PostAsync(_server.Endpoint, form).GetAwaiter().GetResult();
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>The same bare request, its task polled in a loop as the action's frames poll theirs (no wake-up of a blocked thread).</summary>
    [Benchmark(Baseline = true)]
    public string BareHttpClientPolled()
    {
        using var form = new MultipartFormDataContent();
        Add(form, "userId", "none");
        Add(form, "command", "getDecks");
        var task = Task.Run(async () =>
        {
            using var response = await _bare.PostAsync(_server.Endpoint, form);
            return await response.Content.ReadAsStringAsync();
        });
        while (!task.IsCompleted)
        {
        }
        return task.Result;
    }

    [Benchmark]
    public bool ServerRequestAction() => RunOnce(_runtime, _action);

    private static void Add(MultipartFormDataContent form, string name, string value)
    {
        var part = new ByteArrayContent(Encoding.UTF8.GetBytes(value));
        part.Headers.ContentType = MediaTypeHeaderValue.Parse("text/plain; encoding=utf-8");
        form.Add(part, name);
    }

    /// <summary>A runtime wired as the program wires itself, with one server action whose success follow-up does nothing.</summary>
    private static (Runtime, BrimtollBaseNetAction) Game(BenchServer server, string activity, string? deckId = null)
    {
        var runtime = new Runtime(seed: 1);
        var settings = SettingsService.FromText($"[server]\norigin = {server.BaseUrl}\n[store]\nkey = benchmark key of 32 characters!!\n");
        GameSetup.AttachPreferences(runtime, settings, new MemoryKeyValueStore());
        GameSetup.AttachWebClient(runtime, settings);
        var followUp = new SceneObject(runtime, "follow-up").AddComponent<CompositeAction>();
        var action = new SceneObject(runtime, "net", active: false).AddComponent<BrimtollBaseNetAction>();
        action.activity = activity;
        action.SuccessAction = followUp;
        if (deckId is not null)
        {
            var binding = new SceneObject(runtime, "deck").AddComponent<Binding>();
            (binding.myName, binding.myStringValue) = ("deckId", deckId);
            action.parameters.Add(binding);
        }
        action.SceneObject.SetActive(true);
        runtime.Step(0);
        return (runtime, action);
    }

    private static bool RunOnce(Runtime runtime, BrimtollBaseNetAction action)
    {
        action.InvokeStartAction();
        while (!action.IsDone)
            runtime.Step(0);
        return action.NetActionDone;
    }

    /// <summary>
    /// Bytes the main thread allocates per request (building the form, starting the request, stepping frames,
    /// parsing the answer, handing it on), beside the bytes of the answer's own strings (keys and values as .NET
    /// strings), for the deck list and for a 48-card deck.
    /// </summary>
    public static void ReportMainThreadAllocations()
    {
        Log.SetSinks();
        using var server = new BenchServer();
        var (logRuntime, start) = Game(server, "app_start");
        RunOnce(logRuntime, start);
        string player = start.strings!["userId"];
        logRuntime.Dispose();

        foreach (var (activity, deck) in new[] { ("getDecks", (string?)null), ("getDeck", "party") })
        {
            var (runtime, action) = Game(server, activity, deck);
            PreferenceStore.SetString("userId", player);
            for (int i = 0; i < 50; i++)
                RunOnce(runtime, action);
            const int requests = 500;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < requests; i++)
                RunOnce(runtime, action);
            long perRequest = (GC.GetAllocatedBytesForCurrentThread() - before) / requests;
            long strings = 0;
            foreach (var (key, value) in action.strings!)
                strings += StringBytes(key) + StringBytes(value);
            Console.WriteLine($"{activity}: {action.strings.Count} pairs, answer strings {strings} B; main thread {perRequest} B per request "
                + $"({(double)perRequest / strings:0.00} x the answer's strings, {perRequest - strings} B besides them)");
            runtime.Dispose();
        }
    }

    // A .NET string: object header, method table, length, the characters and a terminator, rounded up to 8 bytes.
    private static long StringBytes(string s) => s.Length == 0 ? 0 : (20 + 2 * (s.Length + 1) + 7) / 8 * 8;
}
