using Quorvalen.Rooms.SignalR;
using Quorvalen.Server;

// The standalone room server: dotnet run --project src/Quorvalen.Server -- --urls http://0.0.0.0:47810
// Set before the first socket opens (the runtime reads it then).
TransportSettings.PreferInlineCompletions();
TransportSettings.PoolBuffersForKeepAliveSweeps();
#pragma warning disable RS0030 // the program's own entry point decides where its words go: the terminal
return await ServerProgram.RunAsync(args, Console.Out, Console.Error);
#pragma warning restore RS0030
