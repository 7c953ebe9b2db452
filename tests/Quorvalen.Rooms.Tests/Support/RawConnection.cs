using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>
/// A bare TCP connection to a server, from a chosen loopback address (Linux routes all of 127/8 to the loopback
/// device), speaking HTTP and WebSocket frames by hand: what a hostile client sends, not what a library would.
/// Every read gives up after 10 s, as the pump does.
/// </summary>
public sealed class RawConnection : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly Socket socket;
    private readonly List<byte> pending = [];

    private RawConnection(Socket socket) => this.socket = socket;

    /// <summary>Connects to the server at <paramref name="url"/> from <paramref name="from"/>.</summary>
    public static RawConnection Open(string url, string from = "127.0.0.1")
    {
        var uri = new Uri(url);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
        {
            ReceiveTimeout = (int)Limit.TotalMilliseconds,
            NoDelay = true,
        };
        socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        socket.Connect(new IPEndPoint(IPAddress.Loopback, uri.Port));
        return new RawConnection(socket);
    }

    /// <summary>Sends a request for <paramref name="path"/> and returns the answer's status line and headers, or
    /// an empty text when the server closed the connection without a word.</summary>
    public string Request(string method, string path)
    {
        Send($"{method} {path} HTTP/1.1\r\nHost: test\r\n\r\n");
        var head = ReadHead();
        var length = head.Split("\r\n").FirstOrDefault(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        if (method != "HEAD" && length != null && int.TryParse(length["Content-Length:".Length..].Trim(), out var bytes) && Fill(bytes))
        {
            LastBody = Encoding.UTF8.GetString(pending.Take(bytes).ToArray());
            pending.RemoveRange(0, bytes);
        }
        else
        {
            LastBody = "";
        }
        return head;
    }

    /// <summary>The body of the last answer to <see cref="Request"/>.</summary>
    public string LastBody { get; private set; } = "";

    /// <summary>Asks for the WebSocket at <paramref name="path"/>; returns the answer's status line and headers.</summary>
    public string Upgrade(string path = "/rooms")
    {
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        Send($"GET {path} HTTP/1.1\r\nHost: test\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n");
        return ReadHead();
    }

    /// <summary>Sends one masked WebSocket text frame.</summary>
    public void SendText(string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        var frame = new List<byte> { 0x81 };
        if (payload.Length < 126)
            frame.Add((byte)(0x80 | payload.Length));
        else
            frame.AddRange([0x80 | 126, (byte)(payload.Length >> 8), (byte)payload.Length]);
        var mask = RandomNumberGenerator.GetBytes(4);
        frame.AddRange(mask);
        frame.AddRange(payload.Select((b, i) => (byte)(b ^ mask[i % 4])));
        socket.Send(frame.ToArray());
    }

    /// <summary>The next WebSocket frame the server sends (its opcode and payload), or null when the connection ended.</summary>
    public (int Opcode, byte[] Payload)? ReadFrame()
    {
        if (!Fill(2))
            return null;
        var opcode = pending[0] & 0x0f;
        var length = (long)(pending[1] & 0x7f);
        var at = 2;
        if (length == 126)
        {
            if (!Fill(4))
                return null;
            length = (pending[2] << 8) | pending[3];
            at = 4;
        }
        else if (length == 127)
        {
            if (!Fill(10))
                return null;
            length = 0;
            for (var i = 2; i < 10; i++)
                length = (length << 8) | pending[i];
            at = 10;
        }
        if (!Fill(at + (int)length))
            return null;
        var payload = pending.Skip(at).Take((int)length).ToArray();
        pending.RemoveRange(0, at + (int)length);
        return (opcode, payload);
    }

    /// <summary>Reads frames until one whose text holds <paramref name="text"/>; false when the connection ended first.</summary>
    public bool ReadUntil(string text)
    {
        while (ReadFrame() is { } frame)
        {
            if (Encoding.UTF8.GetString(frame.Payload).Contains(text, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Reads and drops everything until the server closes the connection; true when it did within the limit.</summary>
    public bool WaitForEnd()
    {
        var buffer = new byte[4096];
        try
        {
            while (socket.Receive(buffer) > 0)
            {
            }
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return false;
        }
    }

    public void Send(string text) => socket.Send(Encoding.ASCII.GetBytes(text));

    /// <summary>Cuts the connection with a reset, as a client that vanishes does.</summary>
    public void Reset()
    {
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    public void Dispose() => socket.Dispose();

    private string ReadHead()
    {
        while (true)
        {
            var text = Encoding.ASCII.GetString(pending.ToArray());
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
            {
                pending.RemoveRange(0, end + 4);
                // The body of a small answer comes with its head; keep it for the caller to read as frames or text.
                return text[..end];
            }
            if (!Fill(pending.Count + 1))
                return "";
        }
    }

    private bool Fill(int count)
    {
        var buffer = new byte[4096];
        while (pending.Count < count)
        {
            int read;
            try
            {
                read = socket.Receive(buffer);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                return false;
            }
            if (read == 0)
                return false;
            pending.AddRange(buffer.AsSpan(0, read).ToArray());
        }
        return true;
    }
}
