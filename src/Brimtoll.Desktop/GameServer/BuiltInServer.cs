using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brimtoll.Server.Hosting;
using Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Brimtoll.Desktop.GameServer;

/// <summary>
/// The reference game server run inside the program, so online play works out of the box: it listens on a loopback
/// port (the one it had last time when that is free, else any free one), keeps its database and its decks in the
/// user's data folder (the shipped decks are copied there, so a player may add their own), and its log lines go to
/// the program's log. Its port is taken at once: a listening socket is opened and kept, so no other program can take
/// the port before the server serves it, and <see cref="Origin"/> is where it really listens from the start. The
/// server itself is built and started in the background once the program's first frame is on screen
/// (<see cref="Launch"/>) and is handed that socket, so that its start, which loads and compiles much of ASP.NET Core,
/// takes nothing from the window's; connections made meanwhile wait in the socket's queue, and the game's requests
/// wait for it through the web client's <see cref="Engine.WebClient.Ready"/>. Disposing it stops it cleanly.
/// </summary>
internal sealed class BuiltInServer : IDisposable
{
    private const string PortFile = "port";
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _lines;
    private readonly string _folder;
    private readonly string _shippedDecks;
    private readonly string _decks;
    // The first start's outcome, which requests wait for; it is pending until Launch.
    private readonly TaskCompletionSource _firstStart = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly IPEndPoint _endpoint;
    // The listening socket taken at start, until the server's transport asks for it (on the thread pool).
    private Socket? _held;
    private Task<WebApplication>? _app;
    private bool _stopped;
    private bool _disposed;

    private BuiltInServer(ConcurrentQueue<(LogLevel, string)> lines, Socket held, string folder, string shippedDecks, string decks)
    {
        _lines = lines;
        _held = held;
        _endpoint = (IPEndPoint)held.LocalEndPoint!;
        Origin = $"http://127.0.0.1:{_endpoint.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        _folder = folder;
        _shippedDecks = shippedDecks;
        _decks = decks;
    }

    /// <summary>Scheme, host and port the server listens on, such as http://127.0.0.1:41234.</summary>
    public string Origin { get; }

    /// <summary>Finishes when the server listens (after <see cref="Launch"/>); fails with the reason it could not start.</summary>
    public Task Ready => _firstStart.Task;

    /// <summary>Whether the settings ask for the built-in server: on, and the origin names this machine.</summary>
    public static bool Wanted(SettingsService settings) =>
        settings.GetBool(GameSettings.ServerBuiltIn)
        && Uri.TryCreate(settings.GetString(GameSettings.ServerOrigin), UriKind.Absolute, out var origin)
        && origin.IsLoopback;

    /// <summary>The server over the folder on a port of its own, taken at once; not started yet: <see cref="Launch"/> starts it.</summary>
    public static BuiltInServer Start(string folder, string shippedDecks)
    {
        Directory.CreateDirectory(folder);
        var held = TakePort(Path.Combine(folder, PortFile));
        var server = new BuiltInServer(new ConcurrentQueue<(LogLevel, string)>(), held, folder, shippedDecks, Path.Combine(folder, "decks"));
        Log.Info($"Game server: starting the built-in server on {server.Origin}, data {folder}.");
        return server;
    }

    /// <summary>
    /// Copies the shipped decks, builds and starts the server on the thread pool (host, database, deck import,
    /// listening); once only. The program calls it when its first frame is shown.
    /// </summary>
    public void Launch()
    {
        if (_app is not null || _disposed)
            return;
        _app = Run();
        _app.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                _firstStart.TrySetResult();
                return;
            }
            // A start that failed before it listened must not leave the port taking connections nobody serves.
            Release();
            _firstStart.TrySetException(t.Exception?.InnerExceptions ?? [new OperationCanceledException()]);
        }, TaskScheduler.Default);
    }

    // Building and starting the server runs on the thread pool, so the window's frames do not wait for it.
    private Task<WebApplication> Run() => Task.Run(async () =>
    {
        CopyShippedDecks(_shippedDecks, _decks);
        var built = Build(Origin, _folder, _decks, _lines, ListenSocket);
        await ServerApp.StartAsync(built).ConfigureAwait(false);
        return built;
    });

    /// <summary>Stops the server while the program goes on (the test mode's "server stop"); <see cref="Restart"/> starts it again.</summary>
    public void Stop()
    {
        if (_stopped || _disposed)
            return;
        _stopped = true;
        Shut();
        Log.Info("Game server: the built-in server is stopped.");
    }

    /// <summary>
    /// The socket the server's transport listens on: the one taken at start, the first time it is asked for the
    /// server's address; a fresh one otherwise (a restart after <see cref="Stop"/>, whose transport closed the first).
    /// </summary>
    private Socket ListenSocket(EndPoint endpoint) =>
        endpoint.Equals(_endpoint) && Interlocked.Exchange(ref _held, null) is { } held
            ? held
            : SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint);

    /// <summary>Starts a stopped server again on the same address and data; returns once it listens.</summary>
    public void Restart()
    {
        if (!_stopped || _disposed)
            return;
        _stopped = false;
        _app = Run();
        _app.WaitAsync(StopTimeout * 4).GetAwaiter().GetResult();
        Log.Info("Game server: the built-in server runs again.");
    }

    private static WebApplication Build(string origin, string folder, string decks, ConcurrentQueue<(LogLevel, string)> lines, Func<EndPoint, Socket> listenSocket) =>
        ServerApp.Build([], new Dictionary<string, string?>
        {
            ["Brimtoll:Urls"] = origin,
            ["Brimtoll:PublicUrl"] = origin,
            ["Brimtoll:ServerUrl"] = "",
            ["Brimtoll:DataFolder"] = folder,
            ["Brimtoll:DecksFolder"] = decks,
            ["Brimtoll:ShutdownSeconds"] = "5",
            // One player on this machine: SQLite, whatever the environment names.
            ["ConnectionStrings:Postgres"] = "",
        }, builder =>
        {
            builder.Logging.ClearProviders();
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            builder.Logging.AddProvider(new QueuedLogProvider(lines));
            // The program owns the process's signals and stops the server with its window; a host of its own would
            // take a termination signal for itself and stop only the server.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            // The port was taken when the program started; binding it again here could lose it to another program.
            builder.Services.Configure<SocketTransportOptions>(o => o.CreateBoundListenSocket = listenSocket);
        });

    /// <summary>Moves the server's log lines into the program's log; the main loop calls it every frame.</summary>
    public void DrainLog()
    {
        while (_lines.TryDequeue(out var entry))
        {
            if (entry.Level >= LogLevel.Warning)
                Log.Error("Game server: " + entry.Line);
            else
                Log.Info("Game server: " + entry.Line);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!_stopped)
            Shut();
    }

    private void Shut()
    {
        if (_app is null)
        {
            // Never launched: nothing to stop, and whatever waits for it is told so.
            _firstStart.TrySetCanceled();
            Release();
            return;
        }
        try
        {
            // A server still starting is given a moment to finish, so that it can be stopped and its files closed.
            var app = _app.WaitAsync(StopTimeout).GetAwaiter().GetResult();
            app.StopAsync().WaitAsync(StopTimeout).GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().WaitAsync(StopTimeout).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error(_app.IsFaulted
                ? $"Game server: it could not start: {_app.Exception!.GetBaseException().Message}"
                : $"Game server: it did not stop cleanly: {ex.GetBaseException().Message}");
        }
        // Whatever still holds the socket (a start stopped before it listened) lets it go.
        Release();
        DrainLog();
    }

    private void Release() => Interlocked.Exchange(ref _held, null)?.Dispose();

    /// <summary>
    /// A listening socket on the port of last time when it is still free, so stored server addresses stay valid; else
    /// on a free one, which is remembered. Listening at once is what keeps the port: a socket merely bound can share it
    /// with another that asks for address reuse, and whichever listens first wins.
    /// </summary>
    private static Socket TakePort(string portFile)
    {
        if (File.Exists(portFile) && int.TryParse(File.ReadAllText(portFile).Trim(), out int last) && last is > 1024 and < 65536 && Listen(last) is { } kept)
            return kept;
        var socket = Listen(0) ?? throw new IOException("no free loopback port to listen on");
        File.WriteAllText(portFile, ((IPEndPoint)socket.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return socket;
    }

    private static Socket? Listen(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen();
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>The shipped decks and their images into the data folder: what is missing or differs from the shipped copy.</summary>
    private static void CopyShippedDecks(string from, string to)
    {
        if (!Directory.Exists(from))
            return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            var source = new FileInfo(file);
            var existing = new FileInfo(target);
            if (existing.Exists && existing.Length == source.Length && existing.LastWriteTimeUtc == source.LastWriteTimeUtc)
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            source.CopyTo(target, overwrite: true);
        }
    }
}
