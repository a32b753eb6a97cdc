/*
 * Serves canned HTTP answers on a loopback port so that download code can be tested without a
 * network. A test registers paths with Reply and Silent, which return the server for chaining, and
 * passes Url to the code under test. The constructor starts a background accept loop that hands
 * each connection to its own task, so the tables are read on other threads and are reached only
 * under the lock on replies.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GrimTrail.Tests.Services;

/// <summary>
/// A tiny web server on 127.0.0.1 for the game's downloads: each path answers with a status and a body,
/// or (<see cref="Silent"/>) holds the connection open and never answers. Stopped on dispose.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Also the lock object for the silent set, so a request sees both in one consistent state.
    /// </summary>
    private readonly Dictionary<string, (int Status, byte[] Body)> replies = [];
    private readonly HashSet<string> silent = [];
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> held = [];

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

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

            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            // The stream must outlive the reader: on a silent path the method returns early, and
            // closing the stream there would end the connection that is meant to hang.
            using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
            var requestLine = await reader.ReadLineAsync(stop.Token) ?? string.Empty;
            // Skips the headers up to the blank line or the end of the stream. A request body is
            // not read.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token)))
            {
            }

            // "GET /a.json HTTP/1.1" gives "/a.json"; a line with fewer than two parts falls back
            // to "/".
            var path = requestLine.Split(' ') is [_, var target, ..] ? target : "/";
            (int Status, byte[] Body) reply;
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

                reply = replies.TryGetValue(path, out var found) ? found : (404, Encoding.ASCII.GetBytes("not here"));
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
