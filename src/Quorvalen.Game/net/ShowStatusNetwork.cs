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
    private RoomMatchmaker? matchmaker;
    private string? shownState;
    private string? shownDots;
    private string shownText = "";

    protected override void Awake()
    {
        client = Runtime.Services.Get<IRoomClient>();
        matchmaker = GameObject.GetComponent<RoomMatchmaker>();
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        var stateName = client?.StateName ?? nameof(RoomConnectionState.NotConnected);
        var retrying = matchmaker is { IsWaitingToRetry: true };
        if (retrying)
            stateName = RetryTexts[Math.Min(matchmaker!.SecondsToRetry, RetryTexts.Length - 1)];
        if (gm.statusNetworkText is not null)
        {
            // The text changes a few times a second at most; rebuilt only then, so a frame allocates nothing here.
            var dots = gm.GetConnectingDots();
            if (!string.Equals(stateName, shownState, StringComparison.Ordinal) || !string.Equals(dots, shownDots, StringComparison.Ordinal))
            {
                shownState = stateName;
                shownDots = dots;
                shownText = (retrying ? stateName : Spaced(stateName)) + dots;
            }

            gm.statusNetworkText.Text = shownText;
        }

        if (client is { InRoom: true })
        {
            Enabled = false;
            gm.timeSearchingForPlayer?.SetActive(true);
            gm.statusGame = StatusGame.SearchingForPlayer;
        }
    }

    // Made once, so that the countdown allocates nothing per frame.
    private static readonly string[] RetryTexts = [.. Enumerable.Range(0, 61).Select(s => $" Server Unreachable, retrying in {s} s")];

    /// <summary>A state name with a space before every capital letter: "ConnectingToServer" reads " Connecting To Server".</summary>
    public static string Spaced(string stateName) => TextPattern.Replace(stateName, "[A-Z]", " $0");
}
