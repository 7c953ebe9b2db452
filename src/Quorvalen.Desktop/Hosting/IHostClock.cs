using Quorvalen.Game.Rooms.Client;

namespace Quorvalen.Desktop.Hosting;

/// <summary>The wall clock a host paces its frames by, and its way of waiting between two frames.</summary>
public interface IHostClock
{
    /// <summary>Wall time since the clock was made.</summary>
    TimeSpan Elapsed { get; }

    /// <summary>Waits for <paramref name="timeout"/>, or less once <paramref name="wakeOn"/> (if given) has received
    /// something; true if it had.</summary>
    bool Wait(TimeSpan timeout, RoomClient? wakeOn);
}
