using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>Shows the round trip to the room service, in whole milliseconds.</summary>
public sealed class ShowPing : Component
{
    private IRoomClient? client;
    private int shown = -1;

    /// <summary>The text this component writes; set in the scene.</summary>
    public UIText? textPing;

    protected override void Awake() => client = Runtime.Services.Get<IRoomClient>();

    protected override void Update()
    {
        // Rebuilt only when the figure changes, so a frame allocates nothing here.
        var ping = client?.PingMilliseconds ?? 0;
        if (textPing is null || ping == shown)
            return;
        shown = ping;
        textPing.Text = "PING: " + ping.ToString(CultureInfo.InvariantCulture);
    }
}
