using Microsoft.AspNetCore.Builder;

namespace Quorvalen.Rooms.SignalR;

/// <summary>A room server started inside this process, stopped when disposed.</summary>
internal sealed class HostedRoomServer(WebApplication app) : IDisposable
{
    public void Dispose()
    {
        app.StopAsync().Wait(TimeSpan.FromSeconds(5));
        app.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
    }
}
