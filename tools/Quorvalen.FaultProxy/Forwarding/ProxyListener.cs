using System.Net;
using System.Net.Sockets;

namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>
/// One listening port: accepts clients, refuses them while its gate says so (a reset right after the accept), and
/// opens a connection to its target for each client it takes, which it then forwards under the gate.
/// </summary>
public sealed class ProxyListener
{
    /// <summary>How long the target may take to accept a connection before the client is turned away.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private readonly TcpListener listener;
    private readonly LinkTable links;
    private readonly TimeProvider time;
    private readonly IProxyLog log;
    private readonly List<Task> running = [];
    private long accepted;
    private long refused;
    private long targetFailures;

    public ProxyListener(int index, ProxyRoute route, LinkTable links, TimeProvider time, IProxyLog log)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(links);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(log);
        Index = index;
        Target = route.Target;
        Gate = new FaultGate(time);
        listener = new TcpListener(route.Listen);
        this.links = links;
        this.time = time;
        this.log = log;
    }

    /// <summary>Its number, from 0 in the order of the command line.</summary>
    public int Index { get; }

    /// <summary>Where it forwards to.</summary>
    public IPEndPoint Target { get; }

    /// <summary>Its faults.</summary>
    public FaultGate Gate { get; }

    /// <summary>The address it listens on, with the port it was given once started.</summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint)listener.LocalEndpoint;

    /// <summary>Clients taken and forwarded.</summary>
    public long Accepted => Interlocked.Read(ref accepted);

    /// <summary>Clients turned away because refusing was on.</summary>
    public long Refused => Interlocked.Read(ref refused);

    /// <summary>Clients turned away because the target could not be reached.</summary>
    public long TargetFailures => Interlocked.Read(ref targetFailures);

    /// <summary>Starts listening; throws when the address is taken.</summary>
    public void Start() => listener.Start();

    /// <summary>Accepts clients until <paramref name="cancel"/> fires, then waits for the connections it started to end.</summary>
    public async Task AcceptLoopAsync(CancellationToken cancel)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptSocketAsync(cancel).ConfigureAwait(false);
                if (Gate.IsRefusing)
                {
                    Interlocked.Increment(ref refused);
                    log.Line($"listener {Index}: refused {client.RemoteEndPoint}");
                    TcpLinkSockets.CloseSocket(client, reset: true);
                    continue;
                }

                lock (running)
                {
                    running.RemoveAll(t => t.IsCompleted);
                    running.Add(ServeAsync(client));
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
        finally
        {
            listener.Stop();
        }

        Task[] left;
        lock (running)
            left = [.. running];
        await Task.WhenAll(left).ConfigureAwait(false);
    }

    private async Task ServeAsync(Socket client)
    {
        var from = client.RemoteEndPoint;
        var target = new Socket(Target.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeout, time);
            await target.ConnectAsync(Target, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            Interlocked.Increment(ref targetFailures);
            log.Line($"listener {Index}: {from} turned away, target {Target} not reachable ({Reason(e)})");
            target.Dispose();
            TcpLinkSockets.CloseSocket(client, reset: true);
            return;
        }

        client.NoDelay = true;
        target.NoDelay = true;
        Interlocked.Increment(ref accepted);
        var link = links.Add(Index, new TcpLinkSockets(client, target), Gate, time);
        log.Line($"conn {link.Index} (listener {Index}): opened from {from}");
        var end = await link.RunAsync().ConfigureAwait(false);
        log.Line($"conn {link.Index} (listener {Index}): closed, {Describe(end)}; up {link.Up.BytesWritten} B, down {link.Down.BytesWritten} B");
    }

    /// <summary>The word the proxy uses for a link's end, in its log and its stats.</summary>
    public static string Describe(LinkEnd end) => end switch
    {
        LinkEnd.ClientClosed => "client closed",
        LinkEnd.TargetClosed => "target closed",
        LinkEnd.ClientFailed => "client failed",
        LinkEnd.TargetFailed => "target failed",
        LinkEnd.Cut => "cut",
        _ => "proxy stopped",
    };

    private static string Reason(Exception e) => e is SocketException s ? s.SocketErrorCode.ToString() : "timed out";
}
