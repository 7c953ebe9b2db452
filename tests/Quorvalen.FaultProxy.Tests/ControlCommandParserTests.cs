using Quorvalen.FaultProxy.Control;

namespace Quorvalen.FaultProxy.Tests;

public sealed class ControlCommandParserTests
{
    [Theory]
    [InlineData("stats", "stats", "")]
    [InlineData("  cut   conn=3 ", "cut", "conn=3")]
    [InlineData("stall seconds=6 listener=1", "stall", "listener=1 seconds=6")]
    [InlineData("STALL seconds=6", "stall", "seconds=6")]
    [InlineData("GET /stats HTTP/1.1", "stats", "")]
    [InlineData("GET /stall?seconds=9&listener=0 HTTP/1.1", "stall", "listener=0 seconds=9")]
    [InlineData("POST /refuse?seconds=2.5 HTTP/1.0", "refuse", "seconds=2.5")]
    [InlineData("GET /latency?ms=%32%30 HTTP/1.1", "latency", "ms=20")]
    public void Both_forms_read_as_the_same_command(string line, string name, string args)
    {
        Assert.True(ControlCommandParser.TryParse(line, out var command, out var error), error);
        Assert.Equal(name, command.Name);
        Assert.Equal(args, string.Join(' ', command.Args.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key}={a.Value}")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("stall 6")]
    [InlineData("stall =6")]
    [InlineData("cut conn=1 conn=2")]
    [InlineData("GET /a/b HTTP/1.1")]
    [InlineData("GET / HTTP/1.1")]
    public void What_is_not_a_command_is_refused_with_a_reason(string line)
    {
        Assert.False(ControlCommandParser.TryParse(line, out var command, out var error));
        Assert.Null(command);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
