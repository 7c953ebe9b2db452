using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>Shows the round trip to the room service, in whole milliseconds.</summary>
public sealed class ShowPing : Component
{
    private readonly NumberText pingText = new("PING: ");
    private IRoomStatus? client;

    /// <summary>The text this component writes; set in the scene.</summary>
    public UIText? textPing;

    protected override void Awake() => client = Runtime.Services.Get<IRoomStatus>();

    protected override void Update()
    {
        if (textPing is not null)
            textPing.Text = pingText.For(client?.PingMilliseconds ?? 0);
    }
}
