using System.Diagnostics;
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
/// Redirects are followed only within the address's own scheme, host and port, at most
/// <see cref="MaxRedirects"/> of them. Whatever the other end does, the request is done once its time
/// limit is over: a reply the client cannot use is a failure, and one still coming is a timeout.
/// </summary>
public sealed class WebRequest
{
    /// <summary>Time limit of a request when the caller names none.</summary>
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>Size limit of a reply when the caller names none.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>The most redirects followed, each to the same scheme, host and port.</summary>
    public const int MaxRedirects = 3;

    private static readonly HttpClient Client = CreateClient();

    private readonly object gate = new();
    private long deadline = long.MaxValue;
    private TimeSpan timeLimit;
    private volatile int status;
    private byte[] body = [];
    private string error = string.Empty;

    private WebRequest(string address) => Address = address;

    public string Address { get; }

    public WebRequestStatus Status
    {
        get
        {
            // The fetch ends itself at the time limit; should it hang past that all the same (a client
            // that does not heed its cancellation), the request is over for its reader anyway.
            if (status == (int)WebRequestStatus.Pending && Stopwatch.GetTimestamp() > deadline)
            {
                Finish(WebRequestStatus.TimedOut, [], $"no reply within {timeLimit.TotalSeconds:0.#} s");
            }

            return (WebRequestStatus)status;
        }
    }

    public bool IsDone => Status != WebRequestStatus.Pending;

    public bool Succeeded => Status == WebRequestStatus.Succeeded;

    /// <summary>The reply's bytes once it succeeded; empty otherwise.</summary>
    public ReadOnlyMemory<byte> Body => Succeeded ? body : ReadOnlyMemory<byte>.Empty;

    /// <summary>The reply as UTF-8 text once it succeeded (without the byte-order mark some servers put first); empty otherwise.</summary>
    public string Text => Succeeded ? System.Text.Encoding.UTF8.GetString(body.AsSpan().StartsWith(Utf8Mark) ? body.AsSpan(Utf8Mark.Length) : body) : string.Empty;

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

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

        var limit = timeLimit ?? DefaultTimeLimit;
        request.timeLimit = limit;

        // A moment's grace past the limit, for the fetch to report its own timeout first.
        request.deadline = Stopwatch.GetTimestamp() + (long)((limit.TotalSeconds + 0.5) * Stopwatch.Frequency);
        _ = Task.Run(() => request.FetchAsync(uri, limit, maxBytes));
        return request;
    }

    private static HttpClient CreateClient()
    {
        // Redirects are looked at one by one (FetchAsync), never followed by the handler to wherever they point.
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("GrimTrail", "1.0"));
        return client;
    }

    private static bool IsRedirect(HttpStatusCode code)
        => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool SameOrigin(Uri a, Uri b)
        => Uri.Compare(a, b, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) == 0;

    private async Task FetchAsync(Uri uri, TimeSpan limitTime, int maxBytes)
    {
        using var limit = new CancellationTokenSource(limitTime);
        try
        {
            var address = uri;
            for (var redirects = 0; ; redirects++)
            {
                using var reply = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                if (IsRedirect(reply.StatusCode))
                {
                    if (reply.Headers.Location is not { } location)
                    {
                        Finish(WebRequestStatus.Failed, [], $"HTTP {(int)reply.StatusCode} without a place to go");
                        return;
                    }

                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (!SameOrigin(uri, next))
                    {
                        Finish(WebRequestStatus.Failed, [], $"HTTP {(int)reply.StatusCode} to another address ({next.GetLeftPart(UriPartial.Authority)}), not followed");
                        return;
                    }

                    if (redirects == MaxRedirects)
                    {
                        Finish(WebRequestStatus.Failed, [], $"more than {MaxRedirects} redirects");
                        return;
                    }

                    address = next;
                    continue;
                }

                await ReadAsync(reply, maxBytes, limit.Token).ConfigureAwait(false);
                return;
            }
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            Finish(WebRequestStatus.TimedOut, [], $"no reply within {limitTime.TotalSeconds:0.#} s");
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // Whatever the other end sent or did (a broken header, a reset, an odd reply), the request is
            // over and has failed: never left waiting.
            Finish(WebRequestStatus.Failed, [], failure.Message);
        }
    }

    private async Task ReadAsync(HttpResponseMessage reply, int maxBytes, CancellationToken limit)
    {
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

        var stream = await reply.Content.ReadAsStreamAsync(limit).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var collected = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, limit).ConfigureAwait(false)) > 0)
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
    }

    /// <summary>Ends the request, once: the first outcome stands (the fetch's own, or the reader's timeout).</summary>
    private void Finish(WebRequestStatus outcome, byte[] reply, string why)
    {
        lock (gate)
        {
            if (status != (int)WebRequestStatus.Pending)
            {
                return;
            }

            body = reply;
            error = why;

            // Written last: once the main thread sees the status, the body and the error are in place.
            status = (int)outcome;
        }
    }
}
