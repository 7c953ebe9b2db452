using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>
/// Shows the room client's connection state, word by word with the connecting dots, in the match
/// controller's status line until a room is joined; then hands the match over to the search.
/// </summary>
public sealed class ShowStatusNetwork : Component
{
    private IRoomClient? client;

    protected override void Awake() => client = Runtime.Services.Get<IRoomClient>();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        var stateName = client?.StateName ?? nameof(RoomConnectionState.NotConnected);
        if (gm.statusNetworkText is not null)
            gm.statusNetworkText.Text = Spaced(stateName) + gm.GetConnectingDots();

        if (client is { InRoom: true })
        {
            Enabled = false;
            gm.timeSearchingForPlayer?.SetActive(true);
            gm.statusGame = StatusGame.SearchingForPlayer;
        }
    }

    /// <summary>A state name with a space before every capital letter: "ConnectingToServer" reads " Connecting To Server".</summary>
    public static string Spaced(string stateName) => TextPattern.Replace(stateName, "[A-Z]", " $0");
}
