using System.Net;
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.Tests.Core;

public sealed class ConnectionGateTests
{
    [Theory]
    // One exact address: its cap, then refused; a neighbour in the same /24 still gets in.
    [InlineData(new[] { "198.51.100.7", "198.51.100.7", "198.51.100.7" }, "198.51.100.8", 2, 10, 24, 64, GateRefusal.Address, GateRefusal.None)]
    // Many addresses of one IPv4 /24 share one cap; the next /24 does not.
    [InlineData(new[] { "198.51.100.1", "198.51.100.2", "198.51.100.250", "198.51.100.9" }, "198.51.101.1", 10, 3, 24, 64, GateRefusal.Prefix, GateRefusal.None)]
    // An IPv6 /64 is one network however many addresses it holds; the next /64 is another.
    [InlineData(new[] { "2001:db8:0:1::1", "2001:db8:0:1:ffff:ffff:ffff:fffe", "2001:db8:0:1:8000::1" }, "2001:db8:0:2::1", 10, 2, 24, 64, GateRefusal.Prefix, GateRefusal.None)]
    // An IPv4 address seen through an IPv6 socket counts with its IPv4 neighbours.
    [InlineData(new[] { "::ffff:198.51.100.1", "198.51.100.2", "::ffff:198.51.100.3" }, "198.51.99.1", 10, 2, 24, 64, GateRefusal.Prefix, GateRefusal.None)]
    // The lengths are settings: with /16 the next /24 is the same network.
    [InlineData(new[] { "198.51.100.1", "198.51.101.1", "198.51.102.1" }, "198.52.0.1", 10, 2, 16, 64, GateRefusal.Prefix, GateRefusal.None)]
    // With /48 for IPv6, two /64s of one site share a cap.
    [InlineData(new[] { "2001:db8:0:1::1", "2001:db8:0:2::1", "2001:db8:0:3::1" }, "2001:db8:1::1", 10, 2, 24, 48, GateRefusal.Prefix, GateRefusal.None)]
    public void Connections_are_capped_per_address_and_per_prefix(string[] addresses, string outsider, int perAddress, int perPrefix,
        int ipv4Length, int ipv6Length, GateRefusal last, GateRefusal outsiderOutcome)
    {
        var gate = new ConnectionGate(new ConnectionCaps { PerAddress = perAddress, PerPrefix = perPrefix, IPv4PrefixLength = ipv4Length, IPv6PrefixLength = ipv6Length });

        var outcomes = addresses.Select(a => gate.TryEnter(IPAddress.Parse(a))).ToList();

        Assert.All(outcomes[..^1], outcome => Assert.Equal(GateRefusal.None, outcome));
        Assert.Equal(last, outcomes[^1]);
        Assert.Equal(outsiderOutcome, gate.TryEnter(IPAddress.Parse(outsider)));
        Assert.Equal(addresses.Length, gate.Count);
    }

    [Fact]
    public void A_released_place_is_taken_again_and_the_whole_gate_has_a_cap()
    {
        var gate = new ConnectionGate(new ConnectionCaps { Total = 3, PerAddress = 2, PerPrefix = 3 });
        var a = IPAddress.Parse("203.0.113.5");
        var b = IPAddress.Parse("192.0.2.1");
        Assert.Equal(GateRefusal.None, gate.TryEnter(a));
        Assert.Equal(GateRefusal.None, gate.TryEnter(a));
        Assert.Equal(GateRefusal.Address, gate.TryEnter(a));
        Assert.Equal(GateRefusal.None, gate.TryEnter(b));
        Assert.Equal(GateRefusal.Full, gate.TryEnter(IPAddress.Parse("198.51.100.1")));

        gate.Release(a);

        Assert.Equal(GateRefusal.None, gate.TryEnter(a));
        Assert.Equal(3, gate.Count);
        // A release of a place never taken changes nothing.
        gate.Release(IPAddress.Parse("198.51.100.1"));
        Assert.Equal(3, gate.Count);
    }

    [Fact]
    public void The_peak_is_the_most_open_at_once_since_it_was_last_taken()
    {
        var gate = new ConnectionGate(new ConnectionCaps());
        var addresses = Enumerable.Range(1, 5).Select(i => IPAddress.Parse($"198.51.100.{i}")).ToList();
        addresses.ForEach(a => gate.TryEnter(a));
        addresses.Skip(1).ToList().ForEach(gate.Release);

        Assert.Equal(5, gate.TakePeak());
        Assert.Equal(1, gate.TakePeak());
        gate.TryEnter(addresses[1]);
        gate.Release(addresses[1]);
        Assert.Equal(2, gate.TakePeak());
    }

    [Fact]
    public void A_prefix_opens_new_connections_at_its_rate_after_its_burst_and_others_are_not_slowed()
    {
        var clock = new FakeTimeProvider();
        var gate = new ConnectionGate(new ConnectionCaps { PerAddress = 100, PerPrefix = 100, NewPerSecondPerPrefix = 2, NewBurstPerPrefix = 3 }, clock);
        var prefix = Enumerable.Range(1, 10).Select(i => IPAddress.Parse($"198.51.100.{i}")).ToArray();

        // The burst, from several addresses of the prefix, then no more.
        Assert.Equal(GateRefusal.None, gate.TryEnter(prefix[0]));
        Assert.Equal(GateRefusal.None, gate.TryEnter(prefix[1]));
        Assert.Equal(GateRefusal.None, gate.TryEnter(prefix[2]));
        Assert.Equal(GateRefusal.Rate, gate.TryEnter(prefix[3]));
        // Closing a connection gives back no allowance: the rate is of connections opened.
        gate.Release(prefix[0]);
        Assert.Equal(GateRefusal.Rate, gate.TryEnter(prefix[4]));
        Assert.Equal(GateRefusal.None, gate.TryEnter(IPAddress.Parse("198.51.101.1")));

        clock.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal(GateRefusal.Rate, gate.TryEnter(prefix[5]));
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(GateRefusal.None, gate.TryEnter(prefix[5]));
        Assert.Equal(GateRefusal.Rate, gate.TryEnter(prefix[6]));

        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(GateRefusal.None, gate.TryEnter(prefix[6]));
        Assert.Equal(GateRefusal.None, gate.TryEnter(prefix[7]));
        Assert.Equal(GateRefusal.None, gate.TryEnter(prefix[8]));
        Assert.Equal(GateRefusal.Rate, gate.TryEnter(prefix[9]));
    }

    [Fact]
    public void Prefixes_with_nothing_open_and_their_allowance_whole_are_forgotten()
    {
        var clock = new FakeTimeProvider();
        var gate = new ConnectionGate(new ConnectionCaps { NewPerSecondPerPrefix = 10, NewBurstPerPrefix = 10 }, clock);
        // A sweep through a thousand /64s, each connection gone at once.
        for (var i = 0; i < 1000; i++)
        {
            var address = IPAddress.Parse($"2001:db8:{i:x}:1::1");
            Assert.Equal(GateRefusal.None, gate.TryEnter(address));
            gate.Release(address);
        }
        var held = IPAddress.Parse("198.51.100.1");
        Assert.Equal(GateRefusal.None, gate.TryEnter(held));
        Assert.Equal(1001, gate.TrackedPrefixes);

        clock.Advance(TimeSpan.FromSeconds(1));
        gate.TryEnter(IPAddress.Parse("203.0.113.1"));

        // The one with a connection open stays, as does the one just opened.
        Assert.Equal(2, gate.TrackedPrefixes);
        Assert.Equal(2, gate.Count);
    }

    [Theory]
    [InlineData("198.51.100.77", 24, 64, "198.51.100.0/24")]
    [InlineData("::ffff:198.51.100.77", 24, 64, "198.51.100.0/24")]
    [InlineData("198.51.100.77", 32, 64, "198.51.100.77/32")]
    [InlineData("2001:db8:aa:bb:cc:dd:ee:ff", 24, 64, "2001:db8:aa:bb::/64")]
    [InlineData("2001:db8:aa:bb:cc:dd:ee:ff", 24, 128, "2001:db8:aa:bb:cc:dd:ee:ff/128")]
    public void A_prefix_reads_as_its_network(string address, int ipv4Length, int ipv6Length, string expected)
    {
        Assert.Equal(expected, NetworkPrefix.Of(IPAddress.Parse(address), ipv4Length, ipv6Length).ToString());
    }
}
