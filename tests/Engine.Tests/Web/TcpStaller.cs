using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

/// <summary>
/// A raw TCP server on 127.0.0.1 that accepts every connection and then stalls: it says nothing at all, or it sends
/// the start of an answer and nothing more, so the answer's headers never finish. It reads what the client sends, so
/// the request itself goes through. It holds every connection until it is disposed.
/// </summary>
public sealed class TcpStaller : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly byte[] _start;

    /// <param name="start">What to send before stalling, one byte at a time; empty: say nothing.</param>
    public TcpStaller(byte[] start)
    {
        _start = start;
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>Connections accepted so far.</summary>
    public int Accepted => Volatile.Read(ref _accepted);

    private int _accepted;

    /// <summary>Connections that have had all the staller sends and now wait.</summary>
    public int Stalled => Volatile.Read(ref _stalled);

    private int _stalled;

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                Interlocked.Increment(ref _accepted);
                _ = Serve(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                _ = Drain(stream);
                foreach (byte b in _start)
                    await stream.WriteAsync(new[] { b }, _stop.Token);
                await stream.FlushAsync(_stop.Token);
                Interlocked.Increment(ref _stalled);
                // Held until the staller is disposed.
                var held = new TaskCompletionSource();
                using (_stop.Token.Register(() => held.TrySetResult()))
                    await held.Task;
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task Drain(NetworkStream stream)
    {
        var buffer = new byte[4096];
        try
        {
            while (await stream.ReadAsync(buffer, _stop.Token) > 0)
            {
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
