using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quorvalen.Tests.Shared;

/// <summary>
/// The Redis the tests share: the one named by QUORVALEN_TEST_REDIS (host:port, as CI starts it), else a
/// redis-server this test run starts on a free loopback port and stops when it ends. Each user takes a database
/// of its own, emptied first, so that tests running side by side never see each other's rooms.
/// </summary>
public static class RedisTestServer
{
    /// <summary>The environment variable CI sets.</summary>
    public const string Variable = "QUORVALEN_TEST_REDIS";

    /// <summary>Databases a redis-server started by the tests has; CI starts its own with as many.</summary>
    public const int Databases = 64;

    private static readonly Lazy<string> Shared = new(StartOrFind);
    private static int nextDatabase;

    /// <summary>host:port of the shared Redis.</summary>
    public static string Address => Shared.Value;

    /// <summary>A database number nobody else in this run uses at the same time (they are handed out in turn).
    /// The test assemblies run side by side on one Redis, so each has a range of its own.</summary>
    public static int TakeDatabase()
    {
        var game = typeof(RedisTestServer).Assembly.GetName().Name!.Contains("Game", StringComparison.Ordinal);
        var (first, count) = game ? (48, Databases - 48) : (1, 47);
        return first + (Interlocked.Increment(ref nextDatabase) % count);
    }

    /// <summary>Starts a redis-server of the test's own on a free port (for tests that stop and start it).</summary>
    public static OwnRedis StartOwn() => new(FreePort());

    /// <summary>A port nothing listens on right now.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static string StartOrFind()
    {
        // As the server does with Redis: replies are read on the thread pool, which the tests' many blocking
        // waits would otherwise starve.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount * 8), io);
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(given))
            return given;
        var own = StartOwn();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => own.Dispose();
        return own.Address;
    }

    /// <summary>A redis-server process on 127.0.0.1, without persistence.</summary>
    public sealed class OwnRedis : IDisposable
    {
        private Process? process;

        public OwnRedis(int port)
        {
            Port = port;
            Start();
        }

        public int Port { get; }

        public string Address => $"127.0.0.1:{Port}";

        /// <summary>Starts it again on the same port (after <see cref="Stop"/>).</summary>
        public void Start()
        {
            const string binary = "/usr/bin/redis-server";
            if (!File.Exists(binary))
                throw new InvalidOperationException($"No Redis for the tests: set {Variable}=host:port or install redis-server (apt-get install redis-server).");
            var info = new ProcessStartInfo(binary)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--databases", Databases.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(arg);
            process = Process.Start(info)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (!Answers())
            {
                if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(10))
                    throw new InvalidOperationException($"redis-server did not start on port {Port}");
                Thread.Sleep(20);
            }
        }

        /// <summary>Kills it, as a crash or a lost network would end it.</summary>
        public void Stop()
        {
            if (process is { HasExited: false })
            {
                process.Kill();
                process.WaitForExit();
            }
            process?.Dispose();
            process = null;
        }

        /// <summary>Stops it answering without closing a connection, as a stalled machine or network does.</summary>
        public void Freeze() => Signal("-STOP");

        /// <summary>Lets a frozen one answer again; what was sent to it meanwhile runs now.</summary>
        public void Thaw() => Signal("-CONT");

        public void Dispose()
        {
            Thaw();
            Stop();
        }

        private void Signal(string signal)
        {
            if (process is not { HasExited: false } running)
                return;
            using var kill = Process.Start("kill", [signal, running.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        private bool Answers()
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                using var stream = client.GetStream();
                stream.Write("PING\r\n"u8);
                var buffer = new byte[16];
                return stream.Read(buffer) > 0;
            }
            catch (SocketException)
            {
                return false;
            }
        }
    }
}
