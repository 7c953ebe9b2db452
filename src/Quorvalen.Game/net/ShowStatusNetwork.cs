using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>
/// Shows the room client's connection state, word by word with the connecting dots (the countdown to the next
/// try while the server cannot be reached), in the match controller's status line until a room is joined; then
/// hands the match over to the search.
/// </summary>
public sealed class ShowStatusNetwork : Component
{
    private IRoomStatus? client;
    private readonly string[] textsByDots = new string[4];
    private RoomMatchmaker? matchmaker;
    private string? shownState;

    protected override void Awake()
    {
        client = Runtime.Services.Get<IRoomStatus>();
        matchmaker = GameObject.GetComponent<RoomMatchmaker>();
    }

    protected override void Update()
    {
        var gm = Runtime.Instances.Get<GameManager>();
        if (gm is null)
            return;
        var stateName = client?.StateName ?? nameof(RoomConnectionState.NotConnected);
        var retrying = matchmaker is { IsWaitingToRetry: true };
        if (retrying)
            stateName = RetryTexts[Math.Min(matchmaker!.SecondsToRetry, RetryTexts.Length - 1)];
        if (gm.statusNetworkText is not null)
        {
            // The four texts of a state (no dot to three) are built once when the state changes, so a frame allocates nothing here.
            if (!string.Equals(stateName, shownState, StringComparison.Ordinal))
            {
                shownState = stateName;
                var spaced = retrying ? stateName : Spaced(stateName);
                for (var n = 0; n < textsByDots.Length; n++)
                    textsByDots[n] = retrying ? spaced : spaced + GameManager.ConnectingDots(n / 3f);
            }

            gm.statusNetworkText.Text = textsByDots[GameManager.ConnectingDots(Runtime.Time.TimeSinceSceneLoad).Length / 2];
        }

        if (client is { InRoom: true })
        {
            Enabled = false;
            gm.StartSearchingForPlayer();
        }
    }

    // Made once, so that the countdown allocates nothing per frame.
    private static readonly string[] RetryTexts = [.. Enumerable.Range(0, 61).Select(s => $" Server Unreachable, retrying in {s} s")];

    /// <summary>A state name with a space before every capital letter: "ConnectingToServer" reads " Connecting To Server".</summary>
    public static string Spaced(string stateName) => TextPattern.Replace(stateName, "[A-Z]", " $0");
}
