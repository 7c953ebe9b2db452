using Quorvalen.Rooms.Core.Referees;

namespace Quorvalen.Rooms.Referee;

/// <summary>Referees every room of the refereed game versions with one <see cref="MatchReferee"/>.</summary>
public sealed class MatchRefereeFactory(MatchReferee referee) : IRefereeFactory
{
    /// <summary>The factory a server runs with: standard shapes and times, the service's own random draws.</summary>
    public MatchRefereeFactory()
        : this(new MatchReferee(new CryptoRandom()))
    {
    }

    /// <inheritdoc/>
    public IRoomReferee? For(string version) => MatchVersions.IsRefereed(version) ? referee : null;
}
