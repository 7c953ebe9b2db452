using Quorvalen.Rooms.SignalR;
using Quorvalen.Server.CommandLine;

namespace Quorvalen.Server;

/// <summary>Reads the command line, starts the room server and runs it until SIGTERM or Ctrl+C.</summary>
public static class ServerProgram
{
    /// <summary>Bad arguments, or an address that cannot be listened on.</summary>
    public const int UsageError = 2;

    /// <summary>Runs the server; returns the exit code. Problems are one line on <paramref name="error"/>.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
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
        var app = RoomServerHost.Create(new RoomServerOptions
        {
            Urls = parsed.Urls,
            MaxConnections = parsed.MaxConnections,
            MaxConnectionsPerAddress = parsed.MaxConnectionsPerAddress,
        });
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or UriFormatException or ArgumentException)
        {
            await error.WriteLineAsync($"Quorvalen.Server: cannot listen on {parsed.Urls ?? "the default address"}: {FirstLine(e)}").ConfigureAwait(false);
            await DisposeQuietly(app).ConfigureAwait(false);
            return UsageError;
        }
        app.Logger.LogInformation("Quorvalen room server listening on {Urls}", string.Join(", ", app.Urls));
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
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
