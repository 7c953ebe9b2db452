/*
 * Tests how links are opened by giving the platform actions a chosen command as the opener. The
 * Unix commands true and false act as an opener that succeeds and one that exits with code 1, a
 * path that does not exist as one that cannot start, and a small shell script records the
 * arguments it receives. The tests look at the result of Open, the log, the message to the player
 * and what the opener was given. On Windows they return at once, so nothing is checked there.
 */
using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

public sealed class PlatformActionsTests
{
    /// <summary>
    /// Where logged is null, no line above or below Info may appear. The last row keeps an opener
    /// that would succeed, so its failure comes from the text alone.
    /// </summary>
    [Theory]
    [InlineData("true", "market://details?id=com.quorvalen.game", true, null)]
    [InlineData("false", "market://details?id=com.quorvalen.game", false, "exited with code 1")]
    [InlineData("/no/such/opener", "market://details?id=com.quorvalen.game", false, "Could not open")]
    [InlineData("true", "not a link", false, "not an absolute address")]
    public async Task ALinkThatCannotBeOpenedIsLoggedAndNothingThrows(string opener, string url, bool opened, string? logged)
    {
        if (OperatingSystem.IsWindows())
            return;
        var log = new EngineLog();
        var actions = new DesktopPlatformActions(log, opener);

        Assert.Equal(opened, await actions.Open(url));
        if (logged is null)
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        else
            Assert.True(log.Contains(logged), string.Join("; ", log.Lines.Select(l => l.Message)));
    }

    /// <summary>
    /// The message depends on the kind of link: market links give StorePageFailed and web pages
    /// LinkFailed. The search link fails even with an opener that succeeds.
    /// </summary>
    [Theory]
    [InlineData("true", "market://details?id=com.quorvalen.game", null)]
    [InlineData("false", "market://details?id=com.quorvalen.game", DesktopPlatformActions.StorePageFailed)]
    [InlineData("/no/such/opener", "market://details?id=com.quorvalen.game", DesktopPlatformActions.StorePageFailed)]
    [InlineData("true", "market://search?q=quorvalen", DesktopPlatformActions.StorePageFailed)]
    [InlineData("false", "https://example.org/", DesktopPlatformActions.LinkFailed)]
    public async Task ThePlayerIsToldWhenALinkCouldNotBeOpened_AndOnlyThen(string opener, string url, string? told)
    {
        if (OperatingSystem.IsWindows())
            return;
        var messages = new List<string>();
        // Lets the test wait for a message that may arrive after Open has returned, possibly on
        // another thread, which is also why the list is locked. TrySetResult accepts repeated
        // calls, so a message told twice shows up in the list comparison instead of throwing in
        // the callback.
        var tellings = new TaskCompletionSource();
        var actions = new DesktopPlatformActions(new EngineLog(), opener, m =>
        {
            lock (messages)
                messages.Add(m);
            tellings.TrySetResult();
        });

        var opened = await actions.Open(url);
        // The time limit turns a message that never comes into a failure instead of a hang.
        if (told is not null)
            await tellings.Task.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(told is null, opened);
        lock (messages)
            Assert.Equal(told is null ? [] : [told], messages);
    }

    // What the desktop's handler is given: web pages as they are, a store link as the store's web page of the app,
    // and nothing at all for any other address or for an app id that is not one.
    [Theory]
    [InlineData("market://details?id=com.quorvalen.game", "https://play.google.com/store/apps/details?id=com.quorvalen.game")]
    [InlineData("market://details?id=com.quorvalen.tidewright&referrer=menu", "https://play.google.com/store/apps/details?id=com.quorvalen.tidewright")]
    [InlineData("https://example.org/quorvalen?x=1", "https://example.org/quorvalen?x=1")]
    [InlineData("http://example.org/", "http://example.org/")]
    [InlineData("market://details?id=com.evil;touch /tmp/x", null)]
    [InlineData("market://details?id=--version", null)]
    [InlineData("market://details?id=com.x$(id)", null)]
    [InlineData("market://details?id=", null)]
    [InlineData("market://details?id=nodots", null)]
    [InlineData("market://search?q=quorvalen", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    public async Task TheHandlerGetsOnlyAWebPage_AStoreLinkAsTheStoresWebPage(string link, string? handed)
    {
        if (OperatingSystem.IsWindows())
            return;
        var dir = Directory.CreateTempSubdirectory("quorvalen-opener-");
        try
        {
            var seen = Path.Combine(dir.FullName, "seen");
            var opener = Path.Combine(dir.FullName, "opener");
            // The script writes each argument followed by a bar, so a link passed whole leaves the
            // link and one bar; a link split into two arguments would leave two bars.
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s|' \"$@\" > '{seen}'\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var log = new EngineLog();

            var opened = await new DesktopPlatformActions(log, opener).Open(link);

            Assert.Equal(handed is not null, opened);
            // For a refused link the file must be missing altogether, which shows that the opener
            // was not started.
            Assert.Equal(handed is null ? null : handed + "|", File.Exists(seen) ? File.ReadAllText(seen) : null);
            if (handed is null)
                Assert.True(log.Contains("Not opening"), string.Join("; ", log.Lines.Select(l => l.Message)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
