using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Tests.Net;

public sealed class RoomClientServicesTests
{
    // A part of the game looks up only the role it uses: a role the registration forgets leaves that part without
    // a client (no ping shown, no calls sent) while everything else plays on.
    [Fact]
    public void Every_role_of_the_room_client_finds_the_registered_client()
    {
        var services = new ServiceRegistry();
        var client = new FakeRoomClient();
        services.SetRoomClient(client);

        var roles = typeof(IRoomClient).GetInterfaces().Append(typeof(IRoomClient)).ToList();
        Assert.Contains(typeof(IRoomStatus), roles);
        var get = typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Get))!;
        foreach (var role in roles)
            Assert.Same(client, get.MakeGenericMethod(role).Invoke(services, null));
    }
}
