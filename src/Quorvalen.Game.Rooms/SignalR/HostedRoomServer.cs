using Microsoft.AspNetCore.Builder;

namespace Quorvalen.Rooms.SignalR;

/// <summary>A room server started inside this process, stopped when disposed (at the program's end).</summary>
internal sealed class HostedRoomServer(WebApplication app) : IDisposable
{
    public void Dispose()
    {
        app.StopAsync().WaitAsync(TimeSpan.FromSeconds(6)).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
    }
}
