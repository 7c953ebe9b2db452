using System.Text.Json;
using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Desktop.Reporting;

/// <summary>The room service fields: connection state, whether in a room, its name and player count and the master flag.</summary>
public sealed class RoomReportContributor : IRunReportContributor
{
    public void Write(Utf8JsonWriter writer, GameRuntime runtime, RunEnding ending)
    {
        var client = runtime.Services.Get<IRoomStatus>();
        writer.WriteString("connectionState", client?.StateName ?? "NoClient");
        writer.WriteBoolean("inRoom", client?.InRoom ?? false);
        writer.WriteNumber("roomPlayers", client?.InRoom == true ? client.Players.Count : 0);
        writer.WriteBoolean("isMasterClient", client?.IsMasterClient ?? false);
        if (client?.RoomName is { } name)
            writer.WriteString("roomName", name);
        else
            writer.WriteNull("roomName");
    }
}
