/*
 * Feeds hand-built MessagePack bytes to the server's serializer options to fix which number
 * encodings a WireArg accepts. Each test puts one encoded number into an otherwise valid
 * four-element array, then checks the field read or the exception thrown.
 */
using MessagePack;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Rooms.Tests.SignalR;

/// <summary>Which MessagePack encodings of a number the server reads, as outside clients may write any of them.</summary>
public sealed class WireEncodingTests
{
    /// <summary>
    /// Multi-byte values are big-endian, so 0x01 0x00 after the uint16 marker is 256. A 64-bit
    /// encoding is accepted as long as its value fits in 32 bits.
    /// </summary>
    [Theory]
    [InlineData("fixint", new byte[] { 0x05 }, 5)]
    [InlineData("negative fixint", new byte[] { 0xff }, -1)]
    [InlineData("uint8", new byte[] { 0xcc, 0xc8 }, 200)]
    [InlineData("uint16", new byte[] { 0xcd, 0x01, 0x00 }, 256)]
    [InlineData("uint32", new byte[] { 0xce, 0x7f, 0xff, 0xff, 0xff }, int.MaxValue)]
    [InlineData("uint64 in range", new byte[] { 0xcf, 0, 0, 0, 0, 0, 0, 0, 0x07 }, 7)]
    [InlineData("int8", new byte[] { 0xd0, 0x80 }, -128)]
    [InlineData("int16", new byte[] { 0xd1, 0xff, 0x00 }, -256)]
    [InlineData("int32", new byte[] { 0xd2, 0x80, 0, 0, 0 }, int.MinValue)]
    [InlineData("int64 in range", new byte[] { 0xd3, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xfe }, -2)]
    public void Every_integer_encoding_within_32_bits_reads_as_an_integer(string what, byte[] encoded, int expected)
    {
        // 0x94 opens an array of four: the type, the integer under test, a float32 zero and nil.
        var arg = Read([0x94, 0x00, .. encoded, 0xca, 0, 0, 0, 0, 0xc0]);

        Assert.True(expected == arg.I, what);
    }

    /// <summary>
    /// The first row is 2,147,483,648, one more than int.MaxValue, and it must fail instead of
    /// wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData("uint32 past int32", new byte[] { 0xce, 0x80, 0, 0, 0 })]
    [InlineData("int64 past int32", new byte[] { 0xd3, 0, 0, 0, 0x01, 0, 0, 0, 0 })]
    [InlineData("a float", new byte[] { 0xca, 0x3f, 0x80, 0, 0 })]
    [InlineData("a text", new byte[] { 0xa1, 0x31 })]
    public void An_integer_out_of_range_or_of_another_type_is_a_malformed_message(string what, byte[] encoded)
    {
        Assert.True(Throws(() => Read([0x94, 0x00, .. encoded, 0xca, 0, 0, 0, 0, 0xc0])), what);
    }

    [Theory]
    [InlineData("float32", new byte[] { 0xca, 0x3f, 0xc0, 0, 0 }, 1.5f)]
    [InlineData("float64", new byte[] { 0xcb, 0x3f, 0xf8, 0, 0, 0, 0, 0, 0 }, 1.5f)]
    [InlineData("fixint", new byte[] { 0x03 }, 3f)]
    [InlineData("int16", new byte[] { 0xd1, 0xff, 0x00 }, -256f)]
    public void Floats_read_from_float32_float64_and_integers(string what, byte[] encoded, float expected)
    {
        // Here the number under test takes the third place, after type 1 and an integer of 0.
        var arg = Read([0x94, 0x01, 0x00, .. encoded, 0xc0]);

        Assert.True(expected == arg.F, what);
    }

    private static WireArg Read(byte[] bytes) => MessagePackSerializer.Deserialize<WireArg>(bytes, WireSerializer.Options);

    /// <summary>
    /// Only MessagePackSerializationException counts as a refusal; any other exception escapes and
    /// fails the test.
    /// </summary>
    private static bool Throws(Action read)
    {
        try
        {
            read();
            return false;
        }
        catch (MessagePackSerializationException)
        {
            return true;
        }
    }
}
