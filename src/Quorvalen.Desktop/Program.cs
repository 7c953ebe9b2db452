using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;

namespace Quorvalen.Desktop;

/// <summary>The desktop program: reads the command line, then runs the game in a window or headless.</summary>
public static class Program
{
    // The program's own entry point decides where its words go: usage errors and the help text, to the terminal.
#pragma warning disable RS0030
    public static async Task<int> Main(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Succeeded)
        {
            Console.Error.WriteLine($"Quorvalen: {parsed.Error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.Usage;
        }

        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Write(CommandLineParser.HelpText());
            return ExitCodes.Ok;
        }

        if (!options.Headless && DisplayProbe.WhyNone(Environment.GetEnvironmentVariable, DisplayProbe.XAnswers) is { } noDisplay)
        {
            Console.Error.WriteLine(DisplayProbe.Message(noDisplay));
            return ExitCodes.NoDisplay;
        }

        var session = GameSession.Create(options, settings: null, out var error);
        if (session is null)
        {
            Console.Error.WriteLine($"Quorvalen: {error}");
            return ExitCodes.Usage;
        }

        // The host runs on this thread, which owns the window, until the run ends and the window is closed.
        var exitCode = options.Headless ? new HeadlessRunner(session).Run() : new WindowHost(session).Run();
        // Then the last settings write and the room client's goodbye, begun as the run ended, are given their bounded
        // time before the process ends.
        await session.ClosedAsync().ConfigureAwait(false);
        return exitCode;
    }
#pragma warning restore RS0030
}
