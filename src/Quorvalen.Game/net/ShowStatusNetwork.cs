using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>
/// Shows the room client's connection state, word by word with the connecting dots, in the match controller's status
/// line until the search begins (a room joined, or the search gone on without the service); then hands the match
/// over to the search.
/// </summary>
public sealed class ShowStatusNetwork : Component
{
    private IRoomStatus? client;
    private readonly string[] textsByDots = new string[4];
    private string? shownState;

    protected override void Awake() => client = Runtime.Services.Get<IRoomStatus>();

    protected override void Update()
    {
        var gm = Runtime.Instances.Get<GameManager>();
        if (gm is null)
            return;
        // The search runs on this device: the match controller owns the status line from here.
        if (gm.statusGame != StatusGame.Nothing)
        {
            Enabled = false;
            return;
        }

        var stateName = client?.StateName ?? nameof(RoomConnectionState.NotConnected);
        if (gm.statusNetworkText is not null)
        {
            // The four texts of a state (no dot to three) are built once when the state changes, so a frame allocates nothing here.
            if (!string.Equals(stateName, shownState, StringComparison.Ordinal))
            {
                shownState = stateName;
                var spaced = Spaced(stateName);
                for (var n = 0; n < textsByDots.Length; n++)
                    textsByDots[n] = spaced + GameManager.ConnectingDots(n / 3f);
            }

            gm.statusNetworkText.Text = textsByDots[GameManager.ConnectingDots(Runtime.Time.TimeSinceSceneLoad).Length / 2];
        }

        if (client is { InRoom: true })
        {
            Enabled = false;
            gm.StartSearchingForPlayer();
        }
    }

    /// <summary>A state name with a space before every capital letter: "ConnectingToServer" reads " Connecting To Server".</summary>
    public static string Spaced(string stateName) => TextPattern.Replace(stateName, "[A-Z]", " $0");
}
