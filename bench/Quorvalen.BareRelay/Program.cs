using Quorvalen.BareRelay;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.SignalR;

// A bare SignalR relay for comparison runs: dotnet Quorvalen.BareRelay.dll --urls http://127.0.0.1:47892
// The baseline runs on the room server's own transport settings (inline sockets, buffers, SignalR's options; the
// runtime's in the csproj), so that the ratio of the two is the room logic's cost alone.
TransportSettings.PreferInlineCompletions();
var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
TransportSettings.ApplySockets(builder.Services, inlineSockets: true);
builder.WebHost.ConfigureKestrel(kestrel =>
{
    TransportSettings.ApplyKestrel(kestrel.Limits);
    kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => connection =>
    {
        TransportSettings.OnAccepted(connection);
        return next(connection);
    }));
});
builder.Services.AddSignalR(hub => TransportSettings.ApplyHub(hub, RoomLimits.Default))
    .AddMessagePackProtocol(mp => mp.SerializerOptions = WireSerializer.Options);
var app = builder.Build();
app.UseWebSockets();
app.MapGet("/health", () => Results.Text("ok"));
app.MapHub<RelayHub>("/rooms", TransportSettings.ApplyDispatcher);
await app.RunAsync();
