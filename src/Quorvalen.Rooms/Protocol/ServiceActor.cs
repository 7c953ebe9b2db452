namespace Quorvalen.Rooms.Protocol;

/// <summary>The actor number of the service itself: a call from it is the referee speaking. Players' numbers start
/// at 1, so no player can send as the service.</summary>
public static class ServiceActor
{
    /// <summary>The service's actor number in call messages.</summary>
    public const int Number = 0;
}
