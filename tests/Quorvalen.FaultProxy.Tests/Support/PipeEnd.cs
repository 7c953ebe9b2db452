using System.Buffers;
using System.IO.Pipelines;

namespace Quorvalen.FaultProxy.Tests.Support;

/// <summary>An in-memory one-way stream: code under test writes to or reads from <see cref="Stream"/>, the test
/// stands at the other end.</summary>
public sealed class PipeEnd
{
    private readonly Pipe pipe = new();

    /// <summary>A stream that reads what the test sends.</summary>
    public Stream ReadSide => pipe.Reader.AsStream();

    /// <summary>A stream whose writes the test receives.</summary>
    public Stream WriteSide => pipe.Writer.AsStream();

    /// <summary>Sends <paramref name="text"/> down a pipe whose <see cref="ReadSide"/> the code reads.</summary>
    public async Task SendAsync(string text)
    {
        await pipe.Writer.WriteAsync(System.Text.Encoding.ASCII.GetBytes(text));
    }

    /// <summary>Ends the stream the code reads.</summary>
    public void End() => pipe.Writer.Complete();

    /// <summary>Breaks the stream the code reads: its next read throws.</summary>
    public void Fail() => pipe.Writer.Complete(new IOException("connection reset"));

    /// <summary>Waits for exactly <paramref name="count"/> bytes written to <see cref="WriteSide"/>.</summary>
    public async Task<string> ReceiveAsync(int count)
    {
        while (true)
        {
            var result = await pipe.Reader.ReadAsync().AsTask().WaitAsync(Guard.Limit);
            if (result.Buffer.Length >= count || result.IsCompleted)
            {
                var take = result.Buffer.Slice(0, Math.Min(count, result.Buffer.Length));
                var text = System.Text.Encoding.ASCII.GetString(take.ToArray());
                pipe.Reader.AdvanceTo(take.End);
                return text;
            }

            pipe.Reader.AdvanceTo(result.Buffer.Start, result.Buffer.End);
        }
    }

    /// <summary>Whether anything written to <see cref="WriteSide"/> is waiting unread.</summary>
    public bool HasData()
    {
        if (!pipe.Reader.TryRead(out var result))
            return false;
        var any = !result.Buffer.IsEmpty;
        pipe.Reader.AdvanceTo(result.Buffer.Start, result.Buffer.End);
        return any;
    }
}
