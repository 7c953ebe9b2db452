using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Net;

/// <summary>
/// The device's end of a match the service referees: sends the player's profile, layout and requests to the service
/// only, and turns what the service says into the match controller's and the boards' changes. After a lost connection
/// it takes the seat back with its token, retrying with backoff within the seat's grace.
/// </summary>
public sealed class RefereeLink : Component
{
    /// <summary>Seconds a seat is held after one lost connection, as the service holds it.</summary>
    public const float GracePerDrop = 20f;

    /// <summary>First wait before taking the seat back; each failed try doubles it, up to <see cref="MaxRetryDelay"/>.</summary>
    public const float FirstRetryDelay = 0.5f;

    /// <summary>The longest wait between two tries.</summary>
    public const float MaxRetryDelay = 4f;

    /// <summary>
    /// Seconds past the grace that the device goes on asking what became of its match when no server answered: a
    /// service that lost its store for longer than the grace ends the match counted for neither, and only its word
    /// (kept for minutes) tells that apart from a leave.
    /// </summary>
    public const float VerdictWait = 60f;

    private NetworkView? view;
    private IRoomMembership? room;
    private IRefereedSeat? seat;
    private string? token;
    private string version = "";
    private bool layoutSent;
    private bool resuming;
    private double graceEndsAt;
    private bool awaitingVerdict;
    private double retryAt = -1;
    private float retryDelay;
    // Made with the link: the layout told at the end fills it, in the frame of the last turn's reveal.
    private readonly int[] opponentLeaders = new int[BoardModel.PieceCount];
    private bool opponentLayoutTold;
    private bool stopped;

    /// <summary>Seconds before a turn's end shows, and again before its reveal.</summary>
    public const float TurnEndOpening = 0.5f;

    /// <summary>Seconds between a turn's reveal and its pieces found whole.</summary>
    public const float AfterReveal = 0.25f;

    private readonly Dictionary<string, Action<RemoteCallArgs, int>> handlers = new(StringComparer.Ordinal);
    // Sized for the messages of a turn's end; their arguments are copies from a pool, so holding them back allocates nothing.
    private readonly List<PacedMessage> paced = new(32);
    private readonly RemoteCallArgsPool pacedArgs = new();

    // Lists of each length held back at once, made as the match scene is built: a turn's end holds at most three
    // of one kind (the moves played, the reveals, the pieces found) and a few others.
    private const int PacedListsPerLength = 8;
    private double releaseAt;
    private bool inTurnEnd;
    private bool replayingAccount;
    private RemoteCall? lastShown;
    private bool over;
    private RoomDisconnectCause lastCause;

    /// <summary>Whether this device is taking its seat back after a lost connection.</summary>
    public bool IsResuming => resuming;

    /// <summary>Whether the service has said the match is over (any result).</summary>
    public bool IsOver => over;

    /// <summary>The leader cells of the opponent's layout, told after the end; null before.</summary>
    public IReadOnlyList<int>? OpponentLeaders => opponentLayoutTold ? opponentLeaders : null;

    /// <summary>Whole seconds of grace left to come back, while resuming.</summary>
    public int GraceSecondsLeft => resuming ? Math.Max(0, (int)Math.Ceiling(graceEndsAt - Runtime.Time.RealTime)) : 0;

    private GameManager? Gm => Runtime.Instances.Get<GameManager>();

    private ParentTable? Board => Gm?.playerParentTable;

    /// <summary>Sends <paramref name="call"/> to the service; a cell for a mark, nothing for a help or the end of a turn.</summary>
    public void Send(RemoteCall call, int cell)
    {
        if (view is null || over)
            return;
        if (call.Args.Count == 1)
            view.Send(call, cell);
        else
            view.Send(call);
    }

    /// <summary>Sends the accepted layout to the service, once: the leader cell of each piece, in piece order.</summary>
    public void SendLayoutOnce(Quorvalen.Rules.Layouts.Layout layout)
    {
        if (layoutSent || view is null)
            return;
        Span<int> leaders = stackalloc int[BoardModel.PieceCount];
        foreach (var p in layout.Placements)
        {
            if (p.Piece is >= 0 and < BoardModel.PieceCount)
                leaders[p.Piece] = p.LeaderCell;
        }

        layoutSent = true;
        view.Send(RemoteCalls.Layout, leaders[0], leaders[1], leaders[2], leaders[3], leaders[4], leaders[5]);
    }

    /// <summary>The bot has the seat: nothing of the room reaches this match any more.</summary>
    internal void Stop()
    {
        stopped = true;
        resuming = false;
        view?.DetachFromRoom();
    }

    protected override void Awake()
    {
        view = GetComponent<NetworkView>();
        room = Runtime.Services.Get<IRoomMembership>();
        seat = Runtime.Services.Get<IRefereedSeat>();
        RegisterHandlers();
        foreach (var call in RemoteCalls.All)
        {
            if (handlers.ContainsKey(call.Name))
            {
                for (var count = call.MinArgs; count <= call.Args.Count; count++)
                    pacedArgs.Reserve(count, PacedListsPerLength);
            }
        }

        if (room is null)
            return;
        room.JoinedRoom += OnJoinedRoom;
        room.Disconnected += OnDisconnected;
        room.ConnectedToServer += OnConnectedToServer;
        room.ConnectionFailed += OnConnectionFailed;
        room.OperationRefused += OnRefused;
    }

    protected override void OnDestroy()
    {
        if (room is null)
            return;
        room.JoinedRoom -= OnJoinedRoom;
        room.Disconnected -= OnDisconnected;
        room.ConnectedToServer -= OnConnectedToServer;
        room.ConnectionFailed -= OnConnectionFailed;
        room.OperationRefused -= OnRefused;
    }

    protected override void Update()
    {
        if (paced.Count > 0)
            ShowPacedMessages();
        if (!resuming || Gm is not { } gm)
            return;
        if (!awaitingVerdict)
            gm.Notices.ShowReconnecting(GraceSecondsLeft);
        else
            gm.Notices.ShowAwaitingVerdict(Math.Max(0, (int)Math.Ceiling(graceEndsAt + VerdictWait - Runtime.Time.RealTime)));
        if (Runtime.Time.RealTime >= graceEndsAt && !awaitingVerdict)
        {
            // A server that closed took its match along, which is nobody's fault. Any other silence may be this
            // line or the service's store: keep asking, since only the service's word charges a leave.
            if (lastCause == RoomDisconnectCause.ServerShutdown)
            {
                resuming = false;
                retryAt = -1;
                gm.Notices.HideReconnecting();
                NotCounted("The room server closed and no other took the match.");
                return;
            }

            awaitingVerdict = true;
            Runtime.Log.Warning($"Referee: no server answered within the grace; asking for the match's result for {VerdictWait:0} s more");
        }

        if (awaitingVerdict && Runtime.Time.RealTime >= graceEndsAt + VerdictWait)
        {
            // Still no word: the seat was given up past its grace, which the service counts as a leave.
            resuming = false;
            awaitingVerdict = false;
            retryAt = -1;
            gm.Notices.HideReconnecting();
            over = true;
            gm.End.LeftByService();
            return;
        }

        if (retryAt >= 0 && Runtime.Time.RealTime >= retryAt && room is { IsConnected: false } r
            && r.State is RoomConnectionState.NotConnected or RoomConnectionState.Disconnected)
        {
            retryAt = -1;
            Runtime.Log.Info("Referee: connecting again to take the seat back");
            r.Connect(version);
        }
    }

    private void OnJoinedRoom()
    {
        if (stopped || seat is not { IsRefereed: true } || Gm is not { } gm || GameObject.IsDestroyed)
            return;
        token = seat.ResumeToken;
        if (resuming)
        {
            resuming = false;
            awaitingVerdict = false;
            retryAt = -1;
            Runtime.Log.Info("Referee: seat taken back");
            return;
        }

        if (gm.isRefereed)
            return;
        version = GameObject.Scene.FindAll<RoomMatchmaker>() is [var matchmaker, ..] ? matchmaker.GameVersion : version;
        gm.EnterRefereed(this);
        var profile = PlayerProfile.Of(Runtime);
        view?.Send(RemoteCalls.Profile, profile.NamePlayer, profile.Elo, profile.Win, profile.Lose, Math.Max(0, profile.CurrentHelp));
    }

    private void OnDisconnected(RoomDisconnectCause cause)
    {
        // While searching nothing is at stake: the search goes on here, as with no server.
        if (stopped || Gm is not { isRefereed: true } gm || gm.isBot || gm.IsSearching || over || gm.End.Leaving || cause == RoomDisconnectCause.DisconnectByClient || token is null)
            return;
        lastCause = cause;
        if (!resuming)
        {
            resuming = true;
            awaitingVerdict = false;
            graceEndsAt = Runtime.Time.RealTime + GracePerDrop;
            retryDelay = FirstRetryDelay;
            Runtime.Log.Warning($"Referee: connection lost ({cause}); taking the seat back within {GracePerDrop:0} s");
        }

        ScheduleRetry();
    }

    private void OnConnectionFailed(RoomDisconnectCause cause)
    {
        if (resuming)
            ScheduleRetry();
    }

    private void ScheduleRetry()
    {
        retryAt = Runtime.Time.RealTime + retryDelay;
        retryDelay = Math.Min(retryDelay * 2, MaxRetryDelay);
    }

    private void OnConnectedToServer()
    {
        if (resuming && token is not null)
            seat?.ResumeSeat(token);
    }

    private void OnRefused(string code)
    {
        var gm = Gm;
        gm?.RefereeAnswered();
        if (gm is null || !gm.isRefereed)
            return;
        switch (code)
        {
            case "MatchGone" when !over:
                resuming = false;
                NotCounted("The match could not be found again: its server was lost.");
                break;
            case "RoomStoreUnavailable" when resuming:
                // The service cannot reach its store yet: try again later on a new connection. The client's own
                // disconnect schedules nothing, so the next try is set here.
                room?.Disconnect();
                ScheduleRetry();
                break;
            case "MatchOver":
                resuming = false;
                break;
        }
    }

    /// <summary>Tells the other player, through the service, that this one pressed REMATCH.</summary>
    public void AskRematch() => view?.Send(RemoteCalls.Rematch);

    private void RegisterHandlers()
    {
        if (view is null)
            return;
        view.On(RemoteCalls.Seated, a => Gm?.RefereeSeated(a.GetInt(1) == 1));
        view.On(RemoteCalls.PieceColours, a => TakePieceSet(a, colours: true));
        view.On(RemoteCalls.PieceShapes, a => TakePieceSet(a, colours: false));
        view.On(RemoteCalls.OpponentProfile, a => Gm?.HandleInformationForOpponent(a.GetText(0), a.GetInt(1), a.GetInt(2), a.GetInt(3)));
        view.On(RemoteCalls.LayoutAccepted, _ => Runtime.Log.Info("Referee: layout accepted"));
        view.On(RemoteCalls.LayoutRefused, a => Runtime.Log.Error("Referee: layout refused: " + a.GetText(0)));
        view.On(RemoteCalls.OpponentReady, _ =>
        {
            Runtime.Log.Info("Referee: the opponent's layout is in");
            // The match is about to begin: its opponent pieces are made now, not in a frame of play.
            Board?.PrepareEnemyPieces();
        });
        Paced(RemoteCalls.TurnStarts, (a, late) => Gm?.RefereeTurnStarts(a.GetInt(0) == 0, a.GetInt(1), Math.Max(0, a.GetInt(2) - late)));
        Paced(RemoteCalls.Marked, (a, _) => Gm?.RefereeMarked(a.GetInt(0), a.GetInt(1) == 1, a.GetInt(2)));
        Paced(RemoteCalls.OpponentMarked, (a, _) => Gm?.RefereeOpponentMarked(a.GetInt(0), a.GetInt(1) == 1, a.GetInt(2)));
        Paced(RemoteCalls.Helped, (a, _) => Gm?.RefereeHelped(a.GetInt(0), a.GetInt(1), a.GetInt(2)));
        Paced(RemoteCalls.OpponentHelped, (a, _) => Gm?.HandleShowOpponentHelpTable(a.GetInt(0)));
        Paced(RemoteCalls.AutoMarked, (a, _) => Gm?.RefereeAutoMarked(a.GetInt(0)));
        Paced(RemoteCalls.Revealed, (a, _) => Gm?.RefereeRevealed(a.GetInt(0), a.GetInt(1) == 1));
        Paced(RemoteCalls.OpponentRevealed, (a, _) => Gm?.RefereeOpponentRevealed(a.GetInt(0)));
        Paced(RemoteCalls.PieceFound, (a, _) => PieceFound(a));
        Paced(RemoteCalls.OpponentFoundPiece, (_, _) => { });
        view.On(RemoteCalls.OpponentAway, a => OpponentAway(a.GetInt(0)));
        view.On(RemoteCalls.OpponentBack, _ => OpponentBack());
        Paced(RemoteCalls.MatchOver, (a, _) => MatchOver(a.GetInt(0), a.GetInt(1)));
        Paced(RemoteCalls.YourLayout, (_, _) => { });
        Paced(RemoteCalls.OpponentLayout, (a, _) => OpponentLayout(a));
        view.On(RemoteCalls.MatchState, MatchState);
        view.On(RemoteCalls.StateEnd, _ => StateEnd());
        view.On(RemoteCalls.OpponentRematch, _ => Gm?.Rematch.HandleRematch());
    }

    // What the service tells of a turn's end is shown at the pace the game always showed it: a moment, the moves
    // played for the mover one a frame, a moment, the reveal, a moment, the pieces found whole, then the next turn.
    // Everything after a turn's end waits behind it, so the order stays the service's. A returning player's account
    // is shown at once. The argument of each handler is how late it runs, in milliseconds.
    private void Paced(RemoteCall call, Action<RemoteCallArgs, int> apply)
    {
        handlers[call.Name] = apply;
        view!.On(call, a =>
        {
            if (paced.Count == 0 && !replayingAccount && !EndsATurn(call) || replayingAccount)
            {
                apply(a, 0);
                return;
            }

            paced.Add(new PacedMessage(call, pacedArgs.Rent(a.AsSpan()), Runtime.Time.RealTime));
        });
    }

    private static bool EndsATurn(RemoteCall call) =>
        call == RemoteCalls.AutoMarked || call == RemoteCalls.Revealed || call == RemoteCalls.OpponentRevealed
        || call == RemoteCalls.PieceFound || call == RemoteCalls.OpponentFoundPiece;

    private static bool IsReveal(RemoteCall? call) => call == RemoteCalls.Revealed || call == RemoteCalls.OpponentRevealed;

    private void ShowPacedMessages()
    {
        var now = Runtime.Time.RealTime;
        while (paced.Count > 0 && now >= releaseAt)
        {
            var next = paced[0];
            if (!inTurnEnd)
            {
                if (EndsATurn(next.Call))
                {
                    inTurnEnd = true;
                    Gm?.RefereeTurnEnding();
                    releaseAt = now + TurnEndOpening;
                    continue;
                }
            }
            else if (IsReveal(next.Call) && !IsReveal(lastShown))
            {
                // A moment between the moves played and the reveal, as long as the one before the moves.
                lastShown = next.Call;
                releaseAt = now + TurnEndOpening;
                continue;
            }

            paced.RemoveAt(0);
            lastShown = next.Call;
            try
            {
                handlers[next.Call.Name](next.Args, (int)Math.Min(int.MaxValue, (now - next.ReceivedAt) * 1000));
            }
            finally
            {
                pacedArgs.Return(next.Args);
            }

            var following = paced.Count > 0 ? paced[0].Call : null;
            if (next.Call == RemoteCalls.AutoMarked)
                releaseAt = now + 1e-6;
            else if (IsReveal(next.Call) && !IsReveal(following))
                releaseAt = now + AfterReveal;
            if (next.Call == RemoteCalls.TurnStarts || next.Call == RemoteCalls.MatchOver)
            {
                inTurnEnd = false;
                lastShown = null;
            }
        }
    }

    // The piece set the service drew: both devices build their pieces from it, and so does the bot's board.
    private void TakePieceSet(RemoteCallArgs a, bool colours)
    {
        if (Board is not { } board)
            return;
        var list = colours ? board.listIDColorBlock : board.listTypeBlock;
        if (list.Count >= BoardModel.PieceCount)
            return;
        for (var i = 0; i < a.Count; i++)
        {
            if (colours)
                board.AddItemListIDColor(a.GetInt(i));
            else
                board.AddItemListTypeBlock(a.GetInt(i));
        }
    }

    private void PieceFound(RemoteCallArgs a)
    {
        if (Gm is not { } gm || Board is not { } board)
            return;
        Span<int> cells = stackalloc int[a.Count - 1];
        for (var i = 1; i < a.Count; i++)
            cells[i - 1] = a.GetInt(i);
        board.RebuildFoundEnemyPiece(a.GetInt(0), cells);
        if (gm.Pieces.ShowFoundPiece(a.GetInt(0), cells, gm.EnemyCells, board))
            GameAudio.Play(gm.Runtime, GameSound.PieceWhole);
    }

    private void OpponentAway(int seconds)
    {
        if (Gm is not { } gm || over)
            return;
        if (gm.turnGame == TurnGame.OpponentTurn)
            gm.RefereeClockStands(true);
        gm.Notices.ShowOpponentAway(seconds);
    }

    private void OpponentBack()
    {
        if (Gm is not { } gm)
            return;
        gm.RefereeClockStands(false);
        gm.Notices.HideOpponentAway();
    }

    private void MatchOver(int result, int reason)
    {
        if (Gm is not { } gm || over)
            return;
        over = true;
        resuming = false;
        gm.Notices.HideOpponentAway();
        gm.Notices.HideReconnecting();
        switch (result)
        {
            case 0:
                gm.RefereeMatchDecided(lost: false, opponentLeft: reason is 1 or 2);
                break;
            case 1:
                gm.RefereeMatchDecided(lost: true, opponentLeft: false);
                break;
            case 2:
                gm.End.LeftByService();
                break;
            default:
                NotCounted(reason switch
                {
                    1 => "A player left before both layouts were in.",
                    3 => "Both players were away for too long.",
                    4 => "The room service lost the match.",
                    _ => "The match ended without a result.",
                });
                break;
        }
    }

    private void NotCounted(string why)
    {
        over = true;
        if (Gm is not { } gm)
            return;
        gm.RefereeNotCounted();
        gm.End.NotCountedByService();
        gm.Notices.ShowNotCounted(why);
    }

    private void OpponentLayout(RemoteCallArgs a)
    {
        for (var i = 0; i < opponentLeaders.Length; i++)
            opponentLeaders[i] = a.GetInt(i);
        opponentLayoutTold = true;
        Board?.RebuildEnemyLayoutAfterEnd(opponentLeaders);
    }

    private void MatchState(RemoteCallArgs a)
    {
        if (Gm is not { } gm)
            return;
        // The account replaces whatever was still to be shown.
        foreach (var dropped in paced)
            pacedArgs.Return(dropped.Args);
        paced.Clear();
        inTurnEnd = false;
        lastShown = null;
        replayingAccount = true;
        gm.ClearRunningTurnMarks();
        gm.RefereeResumed(started: a.GetInt(0) >= 2, a.GetInt(3), a.GetInt(4), a.GetInt(5), a.GetInt(6), a.GetInt(7));
    }

    private void StateEnd()
    {
        replayingAccount = false;
        Gm?.Notices.HideReconnecting();
        Runtime.Log.Info("Referee: the match goes on where the service has it");
    }
}
