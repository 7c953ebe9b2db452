using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

public sealed class PlatformActionsTests
{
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
            Assert.Empty(log.Lines);
        else
            Assert.True(log.Contains(logged), string.Join("; ", log.Lines.Select(l => l.Message)));
    }
}
