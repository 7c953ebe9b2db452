/*
 * Hosts RelayHub at /rooms over WebSockets only, with MessagePack in WireSerializer's options; one
 * invocation at a time per client keeps a connection's batches in order, and /health answers once
 * the server is up.
 */
using Microsoft.AspNetCore.Http.Connections;
using Quorvalen.BareRelay;
using Quorvalen.Rooms.SignalR;

// A bare SignalR relay for comparison runs: dotnet Quorvalen.BareRelay.dll --urls http://127.0.0.1:47892
var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
builder.Services.AddSignalR(hub => hub.MaximumParallelInvocationsPerClient = 1)
    .AddMessagePackProtocol(mp => mp.SerializerOptions = WireSerializer.Options);
var app = builder.Build();
app.UseWebSockets();
app.MapGet("/health", () => Results.Text("ok"));
app.MapHub<RelayHub>("/rooms", hub => hub.Transports = HttpTransportType.WebSockets);
await app.RunAsync();
