using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>The client's picture of its room, changed only on the main thread while dispatching.</summary>
internal sealed class RoomView
{
    private readonly List<int> actors = [];
    private IReadOnlyList<RoomPlayer> players = [];

    public bool IsIn { get; private set; }
    public string Name { get; private set; } = "";
    public int MyActor { get; private set; }
    public int MasterActor { get; private set; }
    public bool IsOpen { get; set; }

    /// <summary>The token that takes this seat back after a lost connection; null in a plain room.</summary>
    public string? ResumeToken { get; private set; }

    /// <summary>Whether the service referees the room: only its own messages (actor 0) are to be believed.</summary>
    public bool IsRefereed => ResumeToken != null;
    public IReadOnlyList<RoomPlayer> Players => players;

    public void Enter(RoomSnapshot snapshot)
    {
        IsIn = true;
        Name = snapshot.Name;
        MyActor = snapshot.YourActor;
        MasterActor = snapshot.MasterActor;
        IsOpen = snapshot.IsOpen;
        ResumeToken = snapshot.ResumeToken;
        actors.Clear();
        actors.AddRange(snapshot.Players);
        Rebuild();
    }

    public void Clear()
    {
        IsIn = false;
        Name = "";
        MyActor = MasterActor = 0;
        actors.Clear();
        Rebuild();
    }

    public bool AddActor(int actor)
    {
        // With actors 1 and 2 present, adding 2 or 0 returns false and keeps the current list.
        if (actor <= 0 || actors.Contains(actor))
            return false;
        actors.Add(actor);
        Rebuild();
        return true;
    }

    public bool RemoveActor(int actor)
    {
        // Removing the master leaves MasterActor as it was, so no listed player is marked master
        // until SetMaster names one.
        if (actor == MyActor || !actors.Remove(actor))
            return false;
        Rebuild();
        return true;
    }

    public bool SetMaster(int actor)
    {
        if (!actors.Contains(actor))
            return false;
        MasterActor = actor;
        Rebuild();
        return true;
    }

    public RoomPlayer PlayerOf(int actor) => new(actor, actor == MyActor, actor == MasterActor);

    private void Rebuild() => players = actors.Select(PlayerOf).ToArray();
}
