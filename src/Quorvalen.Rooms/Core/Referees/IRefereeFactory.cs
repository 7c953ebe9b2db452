namespace Quorvalen.Rooms.Core.Referees;

/// <summary>Says which rooms are refereed: a server plugs one in, and every room of a version it names gets its referee.</summary>
public interface IRefereeFactory
{
    /// <summary>The referee of every room of <paramref name="version"/>, or null for plain rooms that relay calls.</summary>
    IRoomReferee? For(string version);
}
