using System.Net;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// The first bits of an address: an IPv4 /24 or an IPv6 /64 holds the addresses of one subscriber or site, so
/// counting by prefix stops one party from walking around a cap per exact address. An IPv4 address mapped into
/// IPv6 counts as the IPv4 address it is.
/// </summary>
public readonly record struct NetworkPrefix(UInt128 Bits, byte Length, bool IsIPv6)
{
    /// <summary>The prefix of <paramref name="address"/> of the given length for its family (lengths past the
    /// address's own size are cut to it: 32 or 128 is the exact address).</summary>
    public static NetworkPrefix Of(IPAddress address, int ipv4Length, int ipv6Length)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        Span<byte> bytes = stackalloc byte[16];
        if (!address.TryWriteBytes(bytes, out var written))
            written = 0;
        var isV6 = written == 16;
        var size = written * 8;
        var length = Math.Clamp(isV6 ? ipv6Length : ipv4Length, 0, size);
        UInt128 bits = 0;
        for (var i = 0; i < written; i++)
            bits = (bits << 8) | bytes[i];
        bits = length == 0 ? 0 : bits >> (size - length);
        return new NetworkPrefix(bits, (byte)length, isV6);
    }

    /// <summary>The exact address as a prefix of its full length.</summary>
    public static NetworkPrefix Exact(IPAddress address) => Of(address, 32, 128);

    /// <summary>The prefix in the usual notation, e.g. 192.0.2.0/24 or 2001:db8::/64.</summary>
    public override string ToString()
    {
        var size = IsIPv6 ? 128 : 32;
        var value = Length == 0 ? UInt128.Zero : Bits << (size - Length);
        var bytes = new byte[size / 8];
        for (var i = bytes.Length - 1; i >= 0; i--)
        {
            bytes[i] = (byte)(value & 0xff);
            value >>= 8;
        }
        return $"{new IPAddress(bytes)}/{Length}";
    }
}
