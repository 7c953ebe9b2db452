namespace Quorvalen.Desktop.CommandLine;

/// <summary>One command-line flag: its name, the name of its value (null for a switch) and its help line.</summary>
internal sealed record FlagDefinition(string Name, string? ValueName, string Description, Func<LaunchOptions, string, LaunchOptions> Apply);
