using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Game.Tests.Integration;

/// <summary>A real room server on a free loopback port, with the default limits and no log output.</summary>
internal static class LoopbackRoomServer
{
    public static async Task<WebApplication> StartAsync(Quorvalen.Rooms.Core.Referees.IRefereeFactory? referees = null)
    {
        var app = RoomServerHost.Create(new RoomServerOptions
        {
            Referees = referees,
            LoopbackPort = 0,
            Limits = RoomLimits.Default,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
        });
        await app.StartAsync();
        return app;
    }
}
