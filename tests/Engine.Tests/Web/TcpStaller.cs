using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

/// <summary>
/// A raw TCP server on 127.0.0.1 that accepts every connection and then stalls: it says nothing at all, or it sends
/// its bytes one at a time with a pause between them, so an answer's headers never finish in any useful time. It
/// reads what the client sends, so the request itself goes through.
/// </summary>
public sealed class TcpStaller : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly byte[] _dribble;
    private readonly TimeSpan _pause;

    /// <param name="dribble">What to send, one byte per <paramref name="pause"/>; empty: say nothing.</param>
    public TcpStaller(byte[] dribble, TimeSpan pause)
    {
        _dribble = dribble;
        _pause = pause;
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>Connections accepted so far.</summary>
    public int Accepted => Volatile.Read(ref _accepted);

    private int _accepted;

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
                foreach (byte b in _dribble)
                {
                    await stream.WriteAsync(new[] { b }, _stop.Token);
                    await Task.Delay(_pause, _stop.Token);
                }
                await Task.Delay(Timeout.Infinite, _stop.Token);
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
