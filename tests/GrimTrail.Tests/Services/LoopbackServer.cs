using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GrimTrail.Tests.Services;

/// <summary>
/// A tiny web server on 127.0.0.1 (or another loopback address) for the game's downloads: each path
/// answers with a status and a body, with bytes of its own (<see cref="Raw"/>, then holds the
/// connection or closes it), with a reset, or (<see cref="Silent"/>) holds the connection open and
/// never answers. It counts the requests it was sent. Stopped on dispose.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly Dictionary<string, (int Status, byte[] Body)> replies = [];
    private readonly Dictionary<string, (byte[] Bytes, bool Hold)> raw = [];
    private readonly HashSet<string> silent = [];
    private readonly HashSet<string> reset = [];
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> held = [];
    private int connections;

    public LoopbackServer(string address = "127.0.0.1")
    {
        listener = new TcpListener(IPAddress.Parse(address), 0);
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>How many connections were made to this server.</summary>
    public int Connections => Volatile.Read(ref connections);

    public string Url(string path)
    {
        var end = (IPEndPoint)listener.LocalEndpoint;
        return $"http://{end.Address}:{end.Port}{path}";
    }

    /// <summary>Answers <paramref name="path"/> with these bytes as they are (a head of its own and all); then holds the connection open or closes it.</summary>
    public LoopbackServer Raw(string path, string bytes, bool hold = false)
    {
        lock (replies)
        {
            raw[path] = (Encoding.ASCII.GetBytes(bytes), hold);
        }

        return this;
    }

    /// <summary>Resets the connection of a request for <paramref name="path"/> instead of answering.</summary>
    public LoopbackServer Reset(string path)
    {
        lock (replies)
        {
            reset.Add(path);
        }

        return this;
    }

    public LoopbackServer Reply(string path, int status, byte[] body)
    {
        lock (replies)
        {
            replies[path] = (status, body);
        }

        return this;
    }

    public LoopbackServer Reply(string path, string text) => Reply(path, 200, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Wins over a reply registered for the same path, because the silent set is checked first.
    /// </summary>
    public LoopbackServer Silent(string path)
    {
        lock (replies)
        {
            silent.Add(path);
        }

        return this;
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accepts, reads and writes; the connections held open
        // are closed after that.
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var client in held)
            {
                client.Dispose();
            }
        }

        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception failure) when (failure is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            Interlocked.Increment(ref connections);
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
            var requestLine = await reader.ReadLineAsync(stop.Token) ?? string.Empty;
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token)))
            {
            }

            var path = requestLine.Split(' ') is [_, var target, ..] ? target : "/";
            (int Status, byte[] Body) reply;
            (byte[] Bytes, bool Hold) own;
            lock (replies)
            {
                if (silent.Contains(path))
                {
                    lock (held)
                    {
                        held.Add(client);
                    }

                    return;
                }

                if (reset.Contains(path))
                {
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Dispose();
                    return;
                }

                raw.TryGetValue(path, out own);
                if (own.Bytes is not null && own.Hold)
                {
                    lock (held)
                    {
                        held.Add(client);
                    }
                }

                reply = replies.TryGetValue(path, out var found) ? found : (404, Encoding.ASCII.GetBytes("not here"));
            }

            if (own.Bytes is not null)
            {
                await stream.WriteAsync(own.Bytes, stop.Token);
                await stream.FlushAsync(stop.Token);
                if (!own.Hold)
                {
                    client.Dispose();
                }

                return;
            }

            var head = $"HTTP/1.1 {reply.Status} X\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(reply.Body, stop.Token);
            await stream.FlushAsync(stop.Token);
            client.Dispose();
        }
        catch (Exception failure) when (failure is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            client.Dispose();
        }
    }
}
