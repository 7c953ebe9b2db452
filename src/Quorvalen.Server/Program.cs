using Quorvalen.Server;

// The standalone room server: dotnet run --project src/Quorvalen.Server -- --urls http://0.0.0.0:47810
// A socket's completions run on the thread that polled them rather than waiting for a thread-pool turn first (the
// room service never blocks); read when the first socket opens, so set before any. An operator's own value stands.
if (Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS") is null)
    Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
#pragma warning disable RS0030 // the program's own entry point decides where its words go: the terminal
return await ServerProgram.RunAsync(args, Console.Out, Console.Error);
#pragma warning restore RS0030
