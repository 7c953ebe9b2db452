using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Redis;
using Quorvalen.Rooms.Referee;
using Quorvalen.Rooms.SignalR;
using StackExchange.Redis;
using Quorvalen.Server.CommandLine;

namespace Quorvalen.Server;

/// <summary>Reads the command line, starts the room server and runs it until SIGTERM or Ctrl+C.</summary>
public static class ServerProgram
{
    /// <summary>Bad arguments, or an address that cannot be listened on.</summary>
    public const int UsageError = 2;

    /// <summary>The shared Redis cannot be reached or its connection string read.</summary>
    public const int RedisUnreachable = 3;

    /// <summary>Runs the server; returns the exit code. Problems are one line on <paramref name="error"/>.
    /// <paramref name="environment"/> reads environment variables (the process's own if null).</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, Func<string, string?>? environment = null)
    {
        var parsed = ServerCommandLine.Parse(args, out var problem);
        if (parsed == null)
        {
            await error.WriteLineAsync($"Quorvalen.Server: {problem} (see --help)").ConfigureAwait(false);
            return UsageError;
        }
        if (parsed.ShowHelp)
        {
            await output.WriteAsync(ServerCommandLine.HelpText()).ConfigureAwait(false);
            return 0;
        }
        var redisConnection = parsed.Redis ?? (environment ?? Environment.GetEnvironmentVariable)(ServerCommandLine.RedisVariable);
        ConnectionMultiplexer? redis = null;
        if (!string.IsNullOrWhiteSpace(redisConnection))
        {
            // Redis's replies and channel messages are read on the thread pool: a pool that grows only slowly
            // under a burst holds them back, and every player with them. Not many more: threads beyond what the
            // cores run take turns on them, and a message's handling waits for its thread's next turn.
            ThreadPool.GetMinThreads(out var workers, out var io);
            ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount * 2), io);
            redis = RedisConnector.TryConnect(redisConnection, out var redisProblem);
            if (redis == null)
            {
                await error.WriteLineAsync($"Quorvalen.Server: {redisProblem}").ConfigureAwait(false);
                return RedisUnreachable;
            }
        }
        var limits = RoomLimits.Default;
        var files = OpenFileLimit.RaiseToHard();
        var caps = ServerCaps.Within(parsed, files?.Now);
        var app = RoomServerHost.Create(new RoomServerOptions
        {
            Urls = parsed.Urls,
            Limits = limits,
            MaxConnections = caps.Connections,
            MaxConnectionsPerAddress = parsed.MaxConnectionsPerAddress,
            MaxConnectionsPerPrefix = parsed.MaxConnectionsPerPrefix,
            IPv4PrefixLength = parsed.IPv4PrefixLength,
            IPv6PrefixLength = parsed.IPv6PrefixLength,
            NewConnectionsPerSecondPerPrefix = parsed.NewConnectionsPerSecondPerPrefix,
            NewConnectionBurstPerPrefix = parsed.NewConnectionBurstPerPrefix,
            MaxSockets = caps.Sockets,
            KeepAliveTimeout = parsed.KeepAliveTimeout,
            RequestHeadersTimeout = parsed.RequestHeadersTimeout,
            HealthChecksPerSecond = parsed.HealthChecksPerSecond,
            HealthCheckBurst = parsed.HealthCheckBurst,
            InlineSockets = true,
            Referees = new MatchRefereeFactory(),
            SharedStore = redis == null ? null : logger => new RedisRoomStore(redis, limits, logger, TimeProvider.System),
        });
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or UriFormatException or ArgumentException)
        {
            await error.WriteLineAsync($"Quorvalen.Server: cannot listen on {parsed.Urls ?? "the default address"}: {FirstLine(e)}").ConfigureAwait(false);
            await DisposeQuietly(app).ConfigureAwait(false);
            redis?.Dispose();
            return UsageError;
        }
        app.Logger.LogInformation("{Caps}", caps.Describe(files));
        app.Logger.LogInformation("Quorvalen room server listening on {Urls}{Shared}", string.Join(", ", app.Urls),
            redis == null ? "" : ", rooms shared through redis " + RedisConnector.Describe(redis.GetEndPoints()));
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        if (redis != null)
            await redis.DisposeAsync().ConfigureAwait(false);
        return 0;
    }

    private static string FirstLine(Exception e)
    {
        var message = e.Message;
        var newline = message.IndexOf('\n', StringComparison.Ordinal);
        return (newline < 0 ? message : message[..newline]).TrimEnd();
    }

    private static async Task DisposeQuietly(WebApplication app)
    {
        try
        {
            await app.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            // Nothing was started; there is nothing left to tell.
        }
    }
}
