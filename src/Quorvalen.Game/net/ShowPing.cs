using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>Shows the round trip to the room service, in whole milliseconds, while connected; nothing once the connection is gone.</summary>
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
            textPing.Text = client is { IsConnected: true } ? pingText.For(client.PingMilliseconds) : "";
    }
}
