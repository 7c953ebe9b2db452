using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A refereeing room server on 127.0.0.1 with its rooms in its memory, reached over SignalR.</summary>
public sealed class SignalRRefereeTransport : RefereeTestTransport
{
    private WebApplication app;

    public SignalRRefereeTransport() => app = Start();

    public string Url { get; private set; } = "";

    /// <summary>Stops the server as SIGTERM does, and starts a fresh one (rooms and all gone) at another port.</summary>
    public void Restart()
    {
        Stop();
        app = Start();
    }

    public override void Dispose()
    {
        base.Dispose();
        Stop();
    }

    protected override RawPeer Connect(int server) => SignalRTestTransport.RawPeerTo(Url, RoomWireProtocol.MessagePack, readsNothing: false);

    private WebApplication Start()
    {
        var started = RoomServerHost.Create(new RoomServerOptions
        {
            LoopbackPort = 0,
            Limits = Limits,
            Time = Time,
            Referees = Referees,
            MaxConnections = 1000,
            MaxConnectionsPerAddress = 1000,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
        });
        started.StartAsync().GetAwaiter().GetResult();
        Url = RoomServerHost.ListeningUrl(started);
        return started;
    }

    private void Stop()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
