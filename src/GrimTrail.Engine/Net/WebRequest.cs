using System.Net;
using System.Net.Http.Headers;

namespace GrimTrail.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestStatus
{
    /// <summary>Still under way.</summary>
    Pending,

    /// <summary>A 2xx reply, read whole.</summary>
    Succeeded,

    /// <summary>No reply, a refused connection or a reply other than 2xx.</summary>
    Failed,

    /// <summary>No whole reply within the time limit.</summary>
    TimedOut,

    /// <summary>The reply was longer than the size limit; what came is thrown away.</summary>
    TooLarge,
}

/// <summary>
/// One GET of an http or https address, fetched off the main thread. The main thread polls
/// <see cref="IsDone"/> (a routine waiting a frame at a time) and then reads the reply: nothing blocks a
/// frame on the network, and the reply's fields are only read on the main thread once it is done.
/// </summary>
public sealed class WebRequest
{
    /// <summary>Time limit of a request when the caller names none.</summary>
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>Size limit of a reply when the caller names none.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    private static readonly HttpClient Client = CreateClient();

    private volatile int status;
    private byte[] body = [];
    private string error = string.Empty;

    private WebRequest(string address) => Address = address;

    public string Address { get; }

    public WebRequestStatus Status => (WebRequestStatus)status;

    public bool IsDone => Status != WebRequestStatus.Pending;

    public bool Succeeded => Status == WebRequestStatus.Succeeded;

    /// <summary>The reply's bytes once it succeeded; empty otherwise.</summary>
    public ReadOnlyMemory<byte> Body => Succeeded ? body : ReadOnlyMemory<byte>.Empty;

    /// <summary>The reply as UTF-8 text once it succeeded; empty otherwise.</summary>
    public string Text => Succeeded ? System.Text.Encoding.UTF8.GetString(body) : string.Empty;

    /// <summary>Why it did not succeed, for the log.</summary>
    public string Error => error;

    /// <summary>Starts a GET of <paramref name="address"/>; anything but http or https fails at once.</summary>
    public static WebRequest Get(string address, TimeSpan? timeLimit = null, int maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        var request = new WebRequest(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(WebRequestStatus.Failed, [], "not an http or https address");
            return request;
        }

        _ = Task.Run(() => request.FetchAsync(uri, timeLimit ?? DefaultTimeLimit, maxBytes));
        return request;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5, UseCookies = false };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("GrimTrail", "1.0"));
        return client;
    }

    private async Task FetchAsync(Uri uri, TimeSpan timeLimit, int maxBytes)
    {
        using var limit = new CancellationTokenSource(timeLimit);
        try
        {
            using var reply = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
            {
                Finish(WebRequestStatus.Failed, [], $"HTTP {(int)reply.StatusCode}");
                return;
            }

            if (reply.Content.Headers.ContentLength > maxBytes)
            {
                Finish(WebRequestStatus.TooLarge, [], $"{reply.Content.Headers.ContentLength} bytes, more than {maxBytes}");
                return;
            }

            await using var stream = await reply.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var collected = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, limit.Token).ConfigureAwait(false)) > 0)
            {
                if (collected.Length + read > maxBytes)
                {
                    Finish(WebRequestStatus.TooLarge, [], $"more than {maxBytes} bytes");
                    return;
                }

                collected.Write(buffer, 0, read);
            }

            Finish(WebRequestStatus.Succeeded, collected.ToArray(), string.Empty);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            Finish(WebRequestStatus.TimedOut, [], $"no reply within {timeLimit.TotalSeconds:0.#} s");
        }
        catch (Exception failure) when (failure is HttpRequestException or IOException or WebException or InvalidOperationException)
        {
            Finish(WebRequestStatus.Failed, [], failure.Message);
        }
    }

    private void Finish(WebRequestStatus outcome, byte[] reply, string why)
    {
        body = reply;
        error = why;

        // Written last: once the main thread sees the status, the body and the error are in place.
        status = (int)outcome;
    }
}
