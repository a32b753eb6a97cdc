using System.Diagnostics;
using GrimTrail.Engine.Net;
using GrimTrail.Services;

namespace GrimTrail.Tests.Services;

/// <summary>Web requests against servers on the loopback addresses: redirects, replies the client cannot use, and text.</summary>
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// The timed-out rows expect this value in the error text as "1.5 s", so the two must change
    /// together.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(1.5);

    private readonly LoopbackServer server = new();
    private readonly LoopbackServer other = new("127.0.0.2");

    /// <summary>
    /// The name picks the script in the switch, and the last value is a fragment that the request's
    /// error must contain.
    /// </summary>
    public static TheoryData<string, WebRequestStatus, string> Unusable => new()
    {
        { "redirect to another host", WebRequestStatus.Failed, "to another address" },
        { "redirect to another port", WebRequestStatus.Failed, "to another address" },
        { "redirect to https", WebRequestStatus.Failed, "to another address" },
        { "redirect without a place", WebRequestStatus.Failed, "without a place to go" },
        { "redirect loop", WebRequestStatus.Failed, "more than 3 redirects" },
        { "broken header", WebRequestStatus.Failed, string.Empty },
        { "no HTTP at all", WebRequestStatus.Failed, string.Empty },
        { "reset", WebRequestStatus.Failed, string.Empty },
        { "reply that never ends", WebRequestStatus.TimedOut, "no reply within 1.5 s" },
        { "head that never ends", WebRequestStatus.TimedOut, "no reply within 1.5 s" },
    };

    public void Dispose()
    {
        server.Dispose();
        other.Dispose();
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_reply_the_client_cannot_use_fails_within_the_time_limit_and_nothing_else_is_reached(string name, WebRequestStatus status, string why)
    {
        // Used by the https case, which keeps host and port so that only the scheme differs.
        var port = new Uri(server.Url("/")).Port;
        other.Reply("/json", "{\"country\":\"DE\"}");
        switch (name)
        {
            case "redirect to another host":
                server.Raw("/json", $"HTTP/1.1 302 Found\r\nLocation: {other.Url("/json")}\r\nContent-Length: 0\r\n\r\n");
                break;
            case "redirect to another port":
                server.Raw("/json", $"HTTP/1.1 301 Moved\r\nLocation: http://127.0.0.1:{new Uri(other.Url("/")).Port}/json\r\nContent-Length: 0\r\n\r\n");
                break;
            case "redirect to https":
                server.Raw("/json", $"HTTP/1.1 307 Temporary\r\nLocation: https://127.0.0.1:{port}/json\r\nContent-Length: 0\r\n\r\n");
                break;
            case "redirect without a place":
                server.Raw("/json", "HTTP/1.1 302 Found\r\nContent-Length: 0\r\n\r\n");
                break;
            case "redirect loop":
                // The path redirects to itself, so only the client's own redirect limit can end
                // the request.
                server.Raw("/json", "HTTP/1.1 302 Found\r\nLocation: /json\r\nContent-Length: 0\r\n\r\n");
                break;
            case "broken header":
                server.Raw("/json", "HTTP/1.1 200 OK\r\nthis line is no header\r\n\r\n{}");
                break;
            case "no HTTP at all":
                server.Raw("/json", "SSH-2.0-OpenSSH\r\n\r\n");
                break;
            case "reset":
                server.Reset("/json");
                break;
            case "reply that never ends":
                // The header promises 100 bytes, 11 arrive and the connection stays open, so the
                // client waits for the rest until its limit.
                server.Raw("/json", "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"country\":", hold: true);
                break;
            case "head that never ends":
                // No blank line closes the header here, so the wait happens before any body is
                // read.
                server.Raw("/json", "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n", hold: true);
                break;
        }

        var clock = Stopwatch.StartNew();
        var request = WebRequest.Get(server.Url("/json"), Limit, Stats.MaxBytes);
        // The 10 s cap keeps a request that never completes from hanging the run; the first
        // assertion below then reports it.
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
        }

        Assert.True(request.IsDone, name + " left the request pending");
        Assert.True(clock.Elapsed < Limit + TimeSpan.FromSeconds(1), $"{name} took {clock.Elapsed}");
        Assert.Equal(status, request.Status);
        Assert.Contains(why, request.Error, StringComparison.Ordinal);
        Assert.NotEqual(string.Empty, request.Error);
        // A body that arrived in part, as in the case that never ends, must not be handed out.
        Assert.Equal((string.Empty, 0), (request.Text, request.Body.Length));
        Assert.Equal(0, other.Connections);
        if (name == "redirect loop")
        {
            // One connection for the first request plus one for each redirect followed: 1 + 3 = 4.
            Assert.Equal(1 + WebRequest.MaxRedirects, server.Connections);
        }
    }

    [Fact]
    public void Redirects_within_the_same_address_are_followed_three_times_and_a_byte_order_mark_is_no_part_of_the_text()
    {
        // From /1 the chain takes three redirects (/2, /3, /json?x=1), mixing relative and
        // absolute places. Starting at /0 adds a fourth, which is one too many.
        server.Raw("/1", "HTTP/1.1 302 Found\r\nLocation: /2\r\nContent-Length: 0\r\n\r\n");
        server.Raw("/2", $"HTTP/1.1 301 Moved\r\nLocation: {server.Url("/3")}\r\nContent-Length: 0\r\n\r\n");
        server.Raw("/3", "HTTP/1.1 308 Permanent\r\nLocation: /json?x=1\r\nContent-Length: 0\r\n\r\n");
        // EF BB BF is the UTF-8 byte order mark; left in the text, it would break the exact
        // comparison below.
        server.Reply("/json?x=1", 200, [0xEF, 0xBB, 0xBF, .. "{\"country\":\"DE\"}"u8]);
        server.Raw("/0", "HTTP/1.1 302 Found\r\nLocation: /1\r\nContent-Length: 0\r\n\r\n");

        var request = Fetch(server.Url("/1"));
        Assert.Equal(WebRequestStatus.Succeeded, request.Status);
        Assert.Equal("{\"country\":\"DE\"}", request.Text);
        Assert.Equal("DE", Stats.Parse(request.Text)?.country);
        Assert.Equal(WebRequestStatus.Failed, Fetch(server.Url("/0")).Status);
    }

    /// <summary>
    /// Returns the request even if 10 s pass without an end, so the caller's status assertion is
    /// what fails.
    /// </summary>
    private static WebRequest Fetch(string address)
    {
        var request = WebRequest.Get(address, Limit, Stats.MaxBytes);
        SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10));
        return request;
    }
}
