/*
 * Checks the server's argument parsing on its own, then whole program runs inside the test
 * process. The parsing tests call ServerCommandLine.Parse, which gives either the arguments or a
 * problem text, while the others pass string writers to ServerProgram.RunAsync and compare the
 * exit code with what was written. A failed start must leave one line on the error writer and
 * nothing on the output writer.
 */
using System.Net;
using System.Net.Sockets;
using Quorvalen.Server;
using Quorvalen.Server.CommandLine;

namespace Quorvalen.Rooms.Tests.Server;

public sealed class ServerCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--urls", "notaurl" }, "--urls: notaurl is not")]
    [InlineData(new[] { "--urls", "ftp://127.0.0.1:1" }, "--urls: ftp://127.0.0.1:1 is not")]
    [InlineData(new[] { "--urls", "http://127.0.0.1" }, "--urls: http://127.0.0.1 is not")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:80/path" }, "--urls: http://127.0.0.1:80/path is not")]
    [InlineData(new[] { "--urls" }, "--urls needs a value")]
    [InlineData(new[] { "--max-connections", "0" }, "--max-connections: 0 is not")]
    [InlineData(new[] { "--max-connections-per-address", "-3" }, "--max-connections-per-address: -3 is not")]
    [InlineData(new[] { "--redis" }, "--redis needs a value")]
    [InlineData(new[] { "--redis", " " }, "--redis needs a connection")]
    [InlineData(new[] { "--port", "1" }, "unknown option --port")]
    [InlineData(new[] { "extra" }, "unknown option extra")]
    [InlineData(new[] { "--help=yes" }, "--help takes no value")]
    public void Bad_arguments_are_refused_in_one_line(string[] args, string error)
    {
        Assert.Null(ServerCommandLine.Parse(args, out var problem));
        Assert.StartsWith(error, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Values may follow a space or an equals sign, and one command line can mix the two. Several
    /// URLs stay one string joined by semicolons. With no arguments the URLs are null and the caps
    /// are 10,000 and 64.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--urls", "http://0.0.0.0:47810;http://[::1]:47811" }, "http://0.0.0.0:47810;http://[::1]:47811", 10_000, 64)]
    [InlineData(new[] { "--urls=http://*:5000", "--max-connections", "500", "--max-connections-per-address=8" }, "http://*:5000", 500, 8)]
    [InlineData(new string[0], null, 10_000, 64)]
    public void Good_arguments_are_read(string[] args, string? urls, int max, int perAddress)
    {
        var parsed = ServerCommandLine.Parse(args, out var problem);

        Assert.Null(problem);
        // The arguments are compared as a whole, so an option that the row does not name must keep
        // the default of a new ServerArguments.
        Assert.Equal(new ServerArguments { Urls = urls, MaxConnections = max, MaxConnectionsPerAddress = perAddress }, parsed);
    }

    [Fact]
    public async Task A_bad_url_and_a_busy_port_end_in_one_line_and_exit_code_2()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the second run below cannot bind to it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var busy = ((IPEndPoint)holder.LocalEndpoint).Port;

        foreach (var args in new[] { new[] { "--urls", "notaurl" }, new[] { "--urls", $"http://127.0.0.1:{busy}" }, new[] { "--nope" } })
        {
            using var output = new StringWriter();
            using var error = new StringWriter();

            var code = await ServerProgram.RunAsync(args, output, error);

            Assert.Equal(ServerProgram.UsageError, code);
            // Empty pieces are dropped, so the newline that ends the message does not count, but a
            // stack trace or a second message would.
            Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Empty(output.ToString());
        }
    }

    /// <summary>
    /// Attribute arguments must be constants, so "{port}" marks where the port chosen at run time
    /// goes. The third row passes the connection through the named variable instead of the option,
    /// and the last adds an option that the connection string cannot hold.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--redis", "127.0.0.1:{port},password=do-not-print-me" }, null)]
    [InlineData(new[] { "--redis={port}" }, null)]
    [InlineData(new string[0], "127.0.0.1:{port},password=do-not-print-me")]
    [InlineData(new[] { "--redis", "127.0.0.1:{port},password=do-not-print-me,nonsense-option" }, null)]
    public async Task A_Redis_that_cannot_be_used_ends_the_server_in_one_line_without_its_password(string[] args, string? variable)
    {
        var port = Quorvalen.Tests.Shared.RedisTestServer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var output = new StringWriter();
        using var error = new StringWriter();

        // Listening on port 0 keeps a busy port from being the reason for the failure. The lookup
        // answers for one name only, so the process environment need not be changed.
        var code = await ServerProgram.RunAsync([.. args.Select(a => a.Replace("{port}", port, StringComparison.Ordinal)), "--urls", "http://127.0.0.1:0"], output, error,
            name => name == ServerCommandLine.RedisVariable ? variable?.Replace("{port}", port, StringComparison.Ordinal) : null);

        Assert.Equal(ServerProgram.RedisUnreachable, code);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Redis", error.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("do-not-print-me", error.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public async Task Help_lists_every_option()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        Assert.Equal(0, await ServerProgram.RunAsync(["--help"], output, error));

        // The added space keeps "--max-connections" from being found inside
        // "--max-connections-per-address", so the shorter option must have its own entry.
        foreach (var option in new[] { "--urls", "--max-connections", "--max-connections-per-address", "--redis", "--help" })
            Assert.Contains(option + " ", output.ToString(), StringComparison.Ordinal);
    }
}
