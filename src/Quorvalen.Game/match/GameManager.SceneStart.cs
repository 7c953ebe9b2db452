using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Frames per second the match asks the host for.</summary>
    public const int TargetFrameRate = 300;

    /// <summary>Most extra seconds, drawn at scene start, that the search waits before a bot may step in.</summary>
    public const int MaxExtraWaitingBot = 5;

    /// <summary>Helps usable in one match at most.</summary>
    public const int MaxHelpPerMatch = 3;

    /// <summary>Sideways shift, in world units, of each board between the reference ratio and 16:10.</summary>
    public const float AspectShift = 0.8f;

    /// <summary>Aspect ratio at which the boards have moved by exactly <see cref="AspectShift"/>.</summary>
    public const float AspectShiftRatio = 1.6f;

    private const string UnknownName = "????????";
    private const string UnknownElo = "ELO: ????";
    private const string UnknownWinLose = "W:?? - L:??";

    private NetworkView? networkView;
    private IRoomClient? roomClient;

    /// <summary>The controller's networking view, its endpoint for remote calls.</summary>
    public NetworkView? NetworkView => networkView;

    /// <summary>The room client of this engine, or null when playing without one.</summary>
    public IRoomClient? RoomClient => roomClient;

    protected override void Awake()
    {
        Runtime.Instances.Set(this);
        networkView = GetComponent<NetworkView>();
        RegisterRemoteHandlers();
        roomClient = Runtime.Services.Get<IRoomClient>();
        if (roomClient is not null)
            roomClient.JoinedRoom += OnJoinedRoom;
    }

    protected override void Start()
    {
        Runtime.Time.TargetFrameRate = TargetFrameRate;
        timeExtraWaitingBot = Runtime.Random.Range(0, MaxExtraWaitingBot + 1);

        timeText = timeSearchingForPlayer is { ChildCount: > 2 } ? timeSearchingForPlayer.GetChild(2).GetComponent<UIText>() : null;
        helpImage = helpUI is { ChildCount: > 1 } ? helpUI.GetChild(1).GetComponent<UIImage>() : null;
        numberHelpText = helpUI is { ChildCount: > 0 } ? helpUI.GetChild(0).GetComponent<UIText>() : null;
        networkView ??= GetComponent<NetworkView>();

        var profile = PlayerProfile.Of(Runtime);
        // A negative pool (a hand-edited store) counts as none.
        maxHelpInGame = Math.Clamp(profile.CurrentHelp, 0, MaxHelpPerMatch);
        WriteHelpCounter();

        SetText(namePlayerText, profile.NamePlayer);
        SetText(eloPlayerText, "ELO: " + Num(profile.Elo));
        SetText(winLosePlayerText, "W:" + Num(profile.Win) + " - L:" + Num(profile.Lose));
        SetText(nameOpponentText, UnknownName);
        SetText(eloOpponentText, UnknownElo);
        SetText(winLoseOpponentText, UnknownWinLose);

        ShiftBoardsForAspect((float)Runtime.ScreenWidth / Runtime.ScreenHeight);
        // The opening fade and the ad requests arrive with the scene fade and the advertising controller.
    }

    protected override void OnDestroy()
    {
        if (roomClient is not null)
            roomClient.JoinedRoom -= OnJoinedRoom;
    }

    /// <summary>How far the player's board moves sideways at aspect ratio <paramref name="aspect"/>; the opponent's moves the other way.</summary>
    public static float BoardShiftFor(float referenceAspect, float aspect) =>
        (referenceAspect - aspect) * AspectShift / (referenceAspect - AspectShiftRatio);

    /// <summary>Moves the two boards sideways so that they fill a screen of ratio <paramref name="aspect"/>.</summary>
    public void ShiftBoardsForAspect(float aspect)
    {
        var shift = BoardShiftFor(tyLeChuan, aspect);
        if (tablePlayerTransform is not null)
        {
            var p = tablePlayerTransform.LocalPosition;
            tablePlayerTransform.LocalPosition = p with { X = p.X + shift };
        }

        if (tableEnemyTransform is not null)
        {
            var p = tableEnemyTransform.LocalPosition;
            tableEnemyTransform.LocalPosition = p with { X = p.X - shift };
        }
    }

    /// <summary>The help counter as shown: helps usable now, "/", helps in stock.</summary>
    public string HelpCounterText() => Num(maxHelpInGame) + "/" + Num(Math.Max(0, PlayerProfile.Of(Runtime).CurrentHelp));

    private void WriteHelpCounter() => SetText(numberHelpText, HelpCounterText());

    private void OnJoinedRoom()
    {
        if (roomClient is null || GameObject.IsDestroyed)
            return;
        turnGame = roomClient.IsMasterClient ? TurnGame.YourTurn : TurnGame.OpponentTurn;
        HandleInformationForOpponent_RPC();
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
            text.Text = value;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
