using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.RefereeContract;

/// <summary>The refereed match across two servers sharing one Redis, its two players on different servers.</summary>
[Collection("Servers sharing Redis")]
public sealed class RedisRefereedMatchTests : RefereedMatchContract
{
    protected override RefereeTestTransport Open() => new RedisRefereeTransport();
}
