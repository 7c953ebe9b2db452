using Quorvalen.Server;

// The standalone room server: dotnet run --project src/Quorvalen.Server -- --urls http://0.0.0.0:47810
return await ServerProgram.RunAsync(args, Console.Out, Console.Error);
