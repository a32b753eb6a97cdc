/*
 * Tests SystemUrlOpener with a delegate in place of the system launcher, so nothing is really
 * opened. The delegate records each address and its return value says whether something handled
 * it. Open returns an object the game can poll, while Pending is the task the tests await before
 * reading the result or the recorded addresses.
 */
using GrimTrail.Desktop.Host;
using GrimTrail.Engine.Log;

namespace GrimTrail.Tests.Host;

/// <summary>The desktop's opener, with the system's launcher replaced by a recording one.</summary>
public sealed class SystemUrlOpenerTests
{
    private const string Store = "market://details?id=com.grimtrail.game";
    private const string Web = "https://127.0.0.1/app/com.grimtrail.game";

    [Theory]
    [InlineData(true, Web, new[] { Store }, true)]
    [InlineData(false, Web, new[] { Store, Web }, false)]
    [InlineData(false, "", new[] { Store }, false)]
    [InlineData(false, "javascript:alert(1)", new[] { Store }, false)]
    public async Task The_fallback_page_opens_only_where_nothing_handles_the_store_form_and_the_game_hears_how_it_went(bool handled, string fallback, string[] launched, bool opened)
    {
        var tried = new List<string>();
        var opener = new SystemUrlOpener(new GameLog(), address =>
        {
            // The launcher may be called on another thread, so the list is guarded while it is
            // written.
            lock (tried)
            {
                tried.Add(address);
            }

            return handled;
        });

        var opening = opener.Open(Store, fallback);
        await opener.Pending.WaitAsync(TimeSpan.FromSeconds(5));

        // The order counts: the store address goes first, and the web page follows only after that
        // was not handled. An empty or script fallback never reaches the launcher.
        Assert.Equal(launched, tried);
        Assert.Equal((true, opened, !opened), (opening.IsDone, opening.Succeeded, opening.HasFailed));
    }

    [Fact]
    public async Task A_launcher_that_throws_still_reports_the_opening_failed()
    {
        var opener = new SystemUrlOpener(new GameLog(), _ => throw new InvalidOperationException("no launcher"));

        var opening = opener.Open(Web, string.Empty);
        // The launcher's exception comes out through Pending, yet the opening must still end as
        // failed, or a game polling it would wait forever.
        await Assert.ThrowsAsync<InvalidOperationException>(() => opener.Pending.WaitAsync(TimeSpan.FromSeconds(5)));

        Assert.True(opening.HasFailed);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-e evil")]
    [InlineData("javascript:alert(1)")]
    public async Task An_address_of_another_scheme_is_never_handed_to_the_system(string address)
    {
        var log = new MemoryLogSink();
        var tried = new List<string>();
        var opener = new SystemUrlOpener(new GameLog(log), a =>
        {
            tried.Add(a);
            return true;
        });

        // The fallback is a valid web address, so the empty list below shows that a refused main
        // address does not lead to the fallback either.
        var opening = opener.Open(address, Web);
        await opener.Pending.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Empty(tried);
        Assert.True(opening.HasFailed);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message == "Refused to open " + address);
    }
}
