using System.Net.Sockets;
using System.Threading.Channels;

namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>
/// Copies one direction of a connection: a reader takes chunks from the source as they come, stamped with their
/// arrival, and a writer passes each on once the gate lets it (no stall, its latency served). A bounded queue
/// between them makes a held direction stop reading too, so the sender's socket fills as with a peer that hangs.
/// The end of the source is held like its bytes: a peer that closes or breaks during a stall is seen to go only
/// when the stall ends, as across a network that has stopped carrying anything.
/// </summary>
public sealed class Forwarder
{
    /// <summary>Largest chunk read at once.</summary>
    public const int ChunkSize = 16 * 1024;

    /// <summary>Chunks read but not yet written before reading waits.</summary>
    public const int QueuedChunks = 16;

    private readonly Stream source;
    private readonly Stream destination;
    private readonly FaultGate gate;
    private readonly TimeProvider time;
    private long bytesRead;
    private long bytesWritten;
    private DateTimeOffset sourceEnded;

    public Forwarder(Stream source, Stream destination, FaultGate gate, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(gate);
        ArgumentNullException.ThrowIfNull(time);
        this.source = source;
        this.destination = destination;
        this.gate = gate;
        this.time = time;
    }

    /// <summary>Bytes taken from the source so far.</summary>
    public long BytesRead => Interlocked.Read(ref bytesRead);

    /// <summary>Bytes written to the destination so far.</summary>
    public long BytesWritten => Interlocked.Read(ref bytesWritten);

    /// <summary>Bytes read and not yet written: held by a stall or latency, or on their way.</summary>
    public long BytesHeld => BytesRead - BytesWritten;

    /// <summary>Forwards until the source ends, a side fails or <paramref name="cancel"/> fires.</summary>
    public async Task<ForwardOutcome> RunAsync(CancellationToken cancel)
    {
        var queue = Channel.CreateBounded<Chunk>(new BoundedChannelOptions(QueuedChunks) { SingleReader = true, SingleWriter = true });
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var reading = ReadAsync(queue.Writer, stop.Token);
        var writing = WriteAsync(queue.Reader, stop.Token);
        var writeOutcome = await writing.ConfigureAwait(false);
        // The writer ends first only when it failed or was cancelled; the reader then has nobody to hand to.
        await stop.CancelAsync().ConfigureAwait(false);
        var readOutcome = await reading.ConfigureAwait(false);
        if (cancel.IsCancellationRequested)
            return ForwardOutcome.Cancelled;
        return writeOutcome ?? readOutcome;
    }

    private async Task<ForwardOutcome> ReadAsync(ChannelWriter<Chunk> queue, CancellationToken cancel)
    {
        var buffer = new byte[ChunkSize];
        var outcome = ForwardOutcome.SourceEnded;
        try
        {
            while (true)
            {
                var n = await source.ReadAsync(buffer, cancel).ConfigureAwait(false);
                if (n == 0)
                    break;
                Interlocked.Add(ref bytesRead, n);
                await queue.WriteAsync(new Chunk(buffer.AsSpan(0, n).ToArray(), time.GetUtcNow()), cancel).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            outcome = ForwardOutcome.Cancelled;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            outcome = cancel.IsCancellationRequested ? ForwardOutcome.Cancelled : ForwardOutcome.SourceFailed;
        }

        sourceEnded = time.GetUtcNow();
        queue.TryComplete();
        return outcome;
    }

    // Null when everything the reader queued was written; otherwise why writing stopped.
    private async Task<ForwardOutcome?> WriteAsync(ChannelReader<Chunk> queue, CancellationToken cancel)
    {
        try
        {
            await foreach (var chunk in queue.ReadAllAsync(cancel).ConfigureAwait(false))
            {
                await gate.WaitForwardableAsync(chunk.Arrived, cancel).ConfigureAwait(false);
                await destination.WriteAsync(chunk.Data, cancel).ConfigureAwait(false);
                await destination.FlushAsync(cancel).ConfigureAwait(false);
                Interlocked.Add(ref bytesWritten, chunk.Data.Length);
            }

            // The queue completes only after the reader noted when the source ended.
            await gate.WaitForwardableAsync(sourceEnded, cancel).ConfigureAwait(false);
            return null;
        }
        catch (OperationCanceledException)
        {
            return ForwardOutcome.Cancelled;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            return cancel.IsCancellationRequested ? ForwardOutcome.Cancelled : ForwardOutcome.DestinationFailed;
        }
    }

    private readonly record struct Chunk(byte[] Data, DateTimeOffset Arrived);
}
