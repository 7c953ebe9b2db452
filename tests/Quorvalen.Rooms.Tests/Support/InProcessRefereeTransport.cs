using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A refereeing service in this process, its rooms in its memory, players joined to it without a wire.</summary>
public sealed class InProcessRefereeTransport : RefereeTestTransport
{
    public InProcessRefereeTransport() => Service = NewService();

    public RoomService Service { get; private set; }

    /// <summary>The process and its rooms are gone; a fresh service takes its place, as after a restart.</summary>
    public void Restart()
    {
        Service.Dispose();
        Service = NewService();
    }

    public override void Dispose()
    {
        base.Dispose();
        Service.Dispose();
    }

    protected override RawPeer Connect(int server) => new DirectPeer(Service);

    private RoomService NewService() => new(Limits, time: Time, referees: Referees);
}
