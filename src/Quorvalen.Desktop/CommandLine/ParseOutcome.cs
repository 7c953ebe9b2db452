namespace Quorvalen.Desktop.CommandLine;

/// <summary>The result of reading a command line: options, or the reason they were refused.</summary>
public sealed record ParseOutcome(LaunchOptions? Options, string? Error)
{
    public bool Succeeded => Options is not null;

    public static ParseOutcome Ok(LaunchOptions options) => new(options, null);

    public static ParseOutcome Fail(string error) => new(null, error);
}
