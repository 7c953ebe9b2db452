using Quorvalen.Rooms.SignalR;

// The standalone room server: dotnet run --project src/Quorvalen.Server -- --urls http://0.0.0.0:47810
var app = RoomServerHost.Create(new RoomServerOptions { Args = args });
app.Logger.LogInformation("Quorvalen room server starting");
await app.RunAsync();
