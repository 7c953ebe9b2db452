/*
 * Checks how the standalone server turns its arguments into settings and how it ends when it
 * cannot use them. The first tests call ServerCommandLine.Parse alone, which gives either parsed
 * arguments or a one-sentence problem. The next ones feed ServerArguments and an open-file limit
 * to ServerCaps.Within, which lowers the caps to fit. The last ones run ServerProgram.RunAsync
 * whole, with StringWriters in place of the console, and judge it by its exit code and by which of
 * the two writers got text.
 */
using System.Net;
using System.Net.Sockets;
using Quorvalen.Server;
using Quorvalen.Server.CommandLine;

namespace Quorvalen.Rooms.Tests.Server;

public sealed class ServerCommandLineTests
{
    /// <summary>
    /// Each expected text is only the start of the message, long enough to name the option and the
    /// refused value. Where a range matters it is spelled out once, and the value past the other
    /// end is checked by the shorter form: 7 and 33 lie just outside 8 to 32.
    /// </summary>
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
    [InlineData(new[] { "--max-connections-per-prefix", "0" }, "--max-connections-per-prefix: 0 is not a whole number of at least 1")]
    [InlineData(new[] { "--prefix-length-ipv4", "7" }, "--prefix-length-ipv4: 7 is not a whole number from 8 to 32")]
    [InlineData(new[] { "--prefix-length-ipv4", "33" }, "--prefix-length-ipv4: 33 is not")]
    [InlineData(new[] { "--prefix-length-ipv6", "129" }, "--prefix-length-ipv6: 129 is not a whole number from 16 to 128")]
    [InlineData(new[] { "--new-connections-per-prefix", "-1" }, "--new-connections-per-prefix: -1 is not a number of at least 0")]
    [InlineData(new[] { "--new-connections-per-prefix", "fast" }, "--new-connections-per-prefix: fast is not")]
    [InlineData(new[] { "--new-connection-burst-per-prefix", "0" }, "--new-connection-burst-per-prefix: 0 is not")]
    [InlineData(new[] { "--max-sockets", "0" }, "--max-sockets: 0 is not")]
    [InlineData(new[] { "--keep-alive-timeout", "0" }, "--keep-alive-timeout: 0 is not a number of seconds above 0")]
    [InlineData(new[] { "--request-headers-timeout", "3601" }, "--request-headers-timeout: 3601 is not")]
    [InlineData(new[] { "--health-checks-per-second", "NaN" }, "--health-checks-per-second: NaN is not")]
    [InlineData(new[] { "--health-check-burst", "x" }, "--health-check-burst: x is not")]
    public void Bad_arguments_are_refused_in_one_line(string[] args, string error)
    {
        // Parse reports failure by its null result and the reason by the out parameter, so a
        // caller has to look at one of them before using the arguments.
        Assert.Null(ServerCommandLine.Parse(args, out var problem));
        Assert.StartsWith(error, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both spellings are covered, the value as the next argument and the value after an equals
    /// sign, also mixed in one line. With no arguments the URL stays null and the caps are 10,000
    /// and 64.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--urls", "http://0.0.0.0:47810;http://[::1]:47811" }, "http://0.0.0.0:47810;http://[::1]:47811", 10_000, 64)]
    [InlineData(new[] { "--urls=http://*:5000", "--max-connections", "500", "--max-connections-per-address=8" }, "http://*:5000", 500, 8)]
    [InlineData(new string[0], null, 10_000, 64)]
    public void Good_arguments_are_read(string[] args, string? urls, int max, int perAddress)
    {
        var parsed = ServerCommandLine.Parse(args, out var problem);

        Assert.Null(problem);
        // The comparison is by value over the whole object, so an option that also changed a
        // setting not named here would fail the test.
        Assert.Equal(new ServerArguments { Urls = urls, MaxConnections = max, MaxConnectionsPerAddress = perAddress }, parsed);
    }

    [Fact]
    public void The_limits_of_a_public_server_are_read_and_default_as_documented()
    {
        // An empty command line gives the defaults, which serve below as the base that the ten
        // given options are laid over.
        var defaults = ServerCommandLine.Parse([], out _)!;
        var parsed = ServerCommandLine.Parse(
        [
            "--max-connections-per-prefix", "100", "--prefix-length-ipv4=16", "--prefix-length-ipv6", "48",
            "--new-connections-per-prefix", "2.5", "--new-connection-burst-per-prefix", "9", "--max-sockets", "1200",
            "--keep-alive-timeout", "1.5", "--request-headers-timeout=3", "--health-checks-per-second", "0", "--health-check-burst", "4",
        ], out var problem);

        Assert.Null(problem);
        // Starting from the defaults shows that each option lands in its own property: two options
        // swapped by mistake would leave two values wrong. The rate of 0 for health checks is
        // accepted here, unlike a timeout of 0, which is refused.
        Assert.Equal(defaults with
        {
            MaxConnectionsPerPrefix = 100,
            IPv4PrefixLength = 16,
            IPv6PrefixLength = 48,
            NewConnectionsPerSecondPerPrefix = 2.5,
            NewConnectionBurstPerPrefix = 9,
            MaxSockets = 1200,
            KeepAliveTimeout = TimeSpan.FromSeconds(1.5),
            RequestHeadersTimeout = TimeSpan.FromSeconds(3),
            HealthChecksPerSecond = 0,
            HealthCheckBurst = 4,
        }, parsed);
        // The comparison above would still pass if a default changed, since both sides would
        // change with it, so the defaults are pinned here as literals. The cast gives the null a
        // type, which the tuple needs in order to match the nullable MaxSockets.
        Assert.Equal((256, 24, 64, 16.0, 64, (int?)null), (defaults.MaxConnectionsPerPrefix, defaults.IPv4PrefixLength, defaults.IPv6PrefixLength,
            defaults.NewConnectionsPerSecondPerPrefix, defaults.NewConnectionBurstPerPrefix, defaults.MaxSockets));
        Assert.Equal((TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5), 10.0, 20),
            (defaults.KeepAliveTimeout, defaults.RequestHeadersTimeout, defaults.HealthChecksPerSecond, defaults.HealthCheckBurst));
    }

    /// <summary>
    /// The columns are the connections asked for, the socket cap asked for, the open-file limit,
    /// then the two caps expected. For 20,000 files 1,000 are kept back, which leaves 19,000
    /// sockets; 17,273 connections and their tenth, 1,727, fill these exactly. For 1,024 files 256
    /// are kept back, and 699 + 69 makes 768.
    /// </summary>
    [Theory]
    // Room to spare: as asked (the socket cap is the connection cap and a tenth).
    [InlineData(10_000, null, 20_000UL, 11_000, 10_000)]
    // What run.sh asks on a machine of 20,000 files: lowered so that every socket has a file.
    [InlineData(40_000, null, 20_000UL, 19_000, 17_273)]
    // A small limit: the reserve for the runtime's own files comes first.
    [InlineData(10_000, null, 1_024UL, 768, 699)]
    // A socket cap asked for below the connections: the connections follow it.
    [InlineData(10_000, 2_000, 20_000UL, 2_000, 1_819)]
    // The limit unknown: as asked.
    [InlineData(500, 600, null, 600, 500)]
    public void The_caps_fit_under_the_open_file_limit(int connections, int? sockets, ulong? files, int expectedSockets, int expectedConnections)
    {
        var caps = ServerCaps.Within(new ServerArguments { MaxConnections = connections, MaxSockets = sockets }, files);

        Assert.Equal((expectedSockets, expectedConnections), (caps.Sockets, caps.Connections));
        // Connections need spare sockets beside them, so that a surplus client can still be given
        // an answer. The second half of the condition lets a socket cap that was asked for, and
        // kept, stand as it is.
        Assert.True(caps.Connections + Quorvalen.Rooms.SignalR.RoomServerOptions.Headroom(caps.Connections) <= caps.Sockets || caps.Sockets == sockets);
    }

    [Fact]
    public void The_open_file_limit_is_raised_to_the_hard_limit_and_said_in_one_line()
    {
        // This raises the limit of the test process itself, and nothing here lowers it again, so
        // tests that run later in the same process see the raised limit.
        var files = OpenFileLimit.RaiseToHard();

        Assert.NotNull(files);
        Assert.Equal(files.Value.Hard, files.Value.Now);
        var line = ServerCaps.Within(new ServerArguments(), files.Value.Now).Describe(files);
        Assert.DoesNotContain('\n', line);
        // The expected text stops before the closing bracket, so the line may say more about the
        // limit after the hard value.
        Assert.Contains($"open files {files.Value.Now} (hard limit {files.Value.Hard}", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_bad_url_and_a_busy_port_end_in_one_line_and_exit_code_2()
    {
        // Port 0 lets the system choose a free port. The listener has to be started before its
        // port is read, and it stays open to the end of the test so that the server cannot bind
        // the same one.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var busy = ((IPEndPoint)holder.LocalEndpoint).Port;

        // The first and last cases fail while the arguments are read; the middle one is well
        // formed and fails only when the server tries to listen. All three have to end with the
        // same exit code.
        foreach (var args in new[] { new[] { "--urls", "notaurl" }, new[] { "--urls", $"http://127.0.0.1:{busy}" }, new[] { "--nope" } })
        {
            using var output = new StringWriter();
            using var error = new StringWriter();

            var code = await ServerProgram.RunAsync(args, output, error);

            Assert.Equal(ServerProgram.UsageError, code);
            // Empty entries are dropped, so the line break that ends the message does not count as
            // a second line.
            Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Empty(output.ToString());
        }
    }

    /// <summary>
    /// The connection string comes from the option in two spellings, from the variable, and once
    /// with an option in it that makes no sense. Attribute values must be constants, so {port}
    /// marks where the test puts the port it picks at run time.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--redis", "127.0.0.1:{port},password=do-not-print-me" }, null)]
    [InlineData(new[] { "--redis={port}" }, null)]
    [InlineData(new string[0], "127.0.0.1:{port},password=do-not-print-me")]
    [InlineData(new[] { "--redis", "127.0.0.1:{port},password=do-not-print-me,nonsense-option" }, null)]
    public async Task A_Redis_that_cannot_be_used_ends_the_server_in_one_line_without_its_password(string[] args, string? variable)
    {
        // The cases rely on nothing listening at this port, so that a connection to it fails.
        var port = Quorvalen.Tests.Shared.RedisTestServer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var output = new StringWriter();
        using var error = new StringWriter();

        // The variable is looked up through the function passed in, so a case decides what it
        // holds whatever the real environment says. The server's own URL asks for port 0, so a
        // busy port cannot be what ends the run.
        var code = await ServerProgram.RunAsync([.. args.Select(a => a.Replace("{port}", port, StringComparison.Ordinal)), "--urls", "http://127.0.0.1:0"], output, error,
            name => name == ServerCommandLine.RedisVariable ? variable?.Replace("{port}", port, StringComparison.Ordinal) : null);

        Assert.Equal(ServerProgram.RedisUnreachable, code);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Redis", error.ToString(), StringComparison.Ordinal);
        // The password is part of the connection string, so a message that repeated the string, or
        // an exception's text quoting it, would fail here.
        Assert.DoesNotContain("do-not-print-me", error.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public async Task Help_lists_every_option()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        Assert.Equal(0, await ServerProgram.RunAsync(["--help"], output, error));

        // The space added to each name makes the match exact: without it, --max-connections would
        // be found inside --max-connections-per-address. The list is kept by hand, so a new option
        // is checked only once it is added here.
        foreach (var option in new[]
        {
            "--urls", "--max-connections", "--max-connections-per-address", "--max-connections-per-prefix", "--prefix-length-ipv4",
            "--prefix-length-ipv6", "--new-connections-per-prefix", "--new-connection-burst-per-prefix", "--max-sockets",
            "--keep-alive-timeout", "--request-headers-timeout", "--health-checks-per-second", "--health-check-burst", "--redis", "--help",
        })
            Assert.Contains(option + " ", output.ToString(), StringComparison.Ordinal);
    }
}
