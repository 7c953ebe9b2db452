using Quorvalen.Game.Board;
using Quorvalen.Game.Net;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Match;

/// <summary>
/// A match the service referees: the device asks for each move and draws what the service says, as it draws a match
/// today. Nothing of the opponent's board is known here before the service tells it; the turn clock counts down to
/// the service's deadline, and the end and its result come from the service alone.
/// </summary>
public sealed partial class GameManager
{
    private RefereeLink? referee;
    private double turnDeadline = -1;
    private double standingSecondsLeft = -1;
    private bool requestInFlight;
    private long hitSoundedAt = -1;
    private long missSoundedAt = -1;

    /// <summary>Whether the service referees this match (a two-player match in a refereed room).</summary>
    public bool isRefereed { get; private set; }

    /// <summary>The service has ended the match without a result for either player; nothing more happens in it.</summary>
    public bool isNotCounted { get; private set; }

    /// <summary>Whether no opponent has come yet (or no room was joined yet).</summary>
    public bool IsSearching => statusGame is StatusGame.Nothing or StatusGame.SearchingForPlayer;

    /// <summary>The device's end of the refereed match, once the room is refereed.</summary>
    public RefereeLink? Referee => referee;

    /// <summary>Seconds until the service's deadline of the running turn (time to choose and its lead), −1 when none runs.</summary>
    public float SecondsToTurnDeadline => standingSecondsLeft >= 0 ? (float)standingSecondsLeft
        : turnDeadline < 0 ? -1f : (float)Math.Max(0, turnDeadline - Runtime.Time.RealTime);

    /// <summary>The room is refereed: from now on the old calls between devices neither leave nor arrive here.</summary>
    internal void EnterRefereed(RefereeLink link)
    {
        isRefereed = true;
        referee = link;
        DetachFromRoom();
    }

    // The bot takes the empty seat: its match is played here, as it always was, and the room has no say in it.
    private void LeaveRefereed()
    {
        if (!isRefereed)
            return;
        isRefereed = false;
        referee?.Stop();
        referee = null;
    }

    /// <summary>The service's seat: the seat that moves first is told so.</summary>
    internal void RefereeSeated(bool movesFirst) => turnGame = movesFirst ? TurnGame.YourTurn : TurnGame.OpponentTurn;

    /// <summary>A request to the service (a mark or a help) is answered or refused: presses count again.</summary>
    internal void RefereeAnswered() => requestInFlight = false;

    /// <summary>
    /// A turn opens, as the service says: whose it is, its number, and the milliseconds until its time is up. The
    /// first one starts the match (both layouts are in); each later one hands the turn over.
    /// </summary>
    internal void RefereeTurnStarts(bool mine, int turnNumber, int milliseconds)
    {
        turnDeadline = Runtime.Time.RealTime + milliseconds / 1000.0;
        standingSecondsLeft = -1;
        numberTurnGame = turnNumber;
        countMoves = MovesPerTurn;
        requestInFlight = false;
        var first = !isStartGame;
        // The first turn: both layouts are in, and the match counts from now on.
        MarkBoardStarted();
        if (statusGame == StatusGame.EndGame)
            return;
        if (mine)
        {
            turnGame = TurnGame.YourTurn;
            // The first turn opens when "START" has been shown (BeforeStarting); a later one at once.
            statusTurnGame = first && statusGame != StatusGame.Playing ? StatusTurnGame.Nothing : StatusTurnGame.Start;
            onceTime1 = true;
        }
        else
        {
            if (turnGame == TurnGame.YourTurn)
                onceTime2 = true;
            turnGame = TurnGame.OpponentTurn;
            statusTurnGame = StatusTurnGame.Nothing;
        }
    }

    /// <summary>The clock of the player on turn stands (that player is away), or runs on again.</summary>
    internal void RefereeClockStands(bool stands)
    {
        if (stands && standingSecondsLeft < 0 && turnDeadline >= 0)
            standingSecondsLeft = Math.Max(0, turnDeadline - Runtime.Time.RealTime);
        else if (!stands && standingSecondsLeft >= 0)
        {
            turnDeadline = Runtime.Time.RealTime + standingSecondsLeft;
            standingSecondsLeft = -1;
        }
    }

    /// <summary>The state a returning player is told: whose turn, the time left on it, the moves and helps left.</summary>
    internal void RefereeResumed(bool started, int turnNumber, int whose, int millisecondsLeft, int moves, int helpsLeft)
    {
        numberTurnGame = turnNumber;
        countMoves = moves;
        requestInFlight = false;
        Helps.SetLeft(helpsLeft);
        turnDeadline = millisecondsLeft >= 0 ? Runtime.Time.RealTime + millisecondsLeft / 1000.0 : -1;
        standingSecondsLeft = -1;
        if (started)
            MarkBoardStarted();
        if (whose == 0)
        {
            var wasMine = turnGame == TurnGame.YourTurn && statusTurnGame is StatusTurnGame.Start or StatusTurnGame.Choosing;
            turnGame = TurnGame.YourTurn;
            if (!wasMine && statusGame == StatusGame.Playing)
            {
                statusTurnGame = StatusTurnGame.Start;
                onceTime1 = true;
            }
        }
        else if (whose == 1)
        {
            if (turnGame == TurnGame.YourTurn)
                onceTime2 = true;
            turnGame = TurnGame.OpponentTurn;
            statusTurnGame = StatusTurnGame.Nothing;
        }
    }

    /// <summary>The mover's mark as the service took it: chosen (a help marker turned into a choice) or withdrawn.</summary>
    internal void RefereeMarked(int cell, bool chosen, int moves)
    {
        requestInFlight = false;
        countMoves = moves;
        if (EnemyCell(cell) is not { } c)
            return;
        if (chosen)
        {
            if (c.helpGO is not null)
            {
                c.RemoveHelpMarker();
                Helps.HelpMarkerChosen();
            }

            c.PlaceChooseMarker();
            GameAudio.Play(Runtime, GameSound.Pick);
            countTableChoosed++;
        }
        else if (c.chooseGO is not null)
        {
            c.RemoveChooseMarker();
            GameAudio.Play(Runtime, GameSound.PickWithdrawn);
            countTableChoosed--;
        }
    }

    /// <summary>The opponent's mark on the local board: a new choice (over a help marker too) or one withdrawn.</summary>
    internal void RefereeOpponentMarked(int cell, bool chosen, int moves)
    {
        countMoves = moves;
        if (PlayerCell(cell) is not { } c)
            return;
        if (chosen)
        {
            c.RemoveHelpMarker();
            c.PlaceChooseMarker();
            GameAudio.Play(Runtime, GameSound.Pick);
        }
        else if (c.chooseGO is not null)
        {
            c.RemoveChooseMarker();
            GameAudio.Play(Runtime, GameSound.PickWithdrawn);
        }
    }

    /// <summary>The service has pointed out a hidden square of the opponent's board for this device.</summary>
    internal void RefereeHelped(int cell, int helpsLeft, int moves)
    {
        requestInFlight = false;
        countMoves = moves;
        if (EnemyCell(cell) is { } c)
        {
            Helps.ServiceHelped(c, helpsLeft);
            GameAudio.Play(Runtime, GameSound.Help);
        }
    }

    /// <summary>A cell played at the end of a turn for its mover: on the opponent's board in this device's turn,
    /// else on the local board.</summary>
    internal void RefereeAutoMarked(int cell)
    {
        if (turnGame == TurnGame.YourTurn)
        {
            ReachTurnEnd();
            if (EnemyCell(cell) is { } c)
            {
                c.RemoveHelpMarker();
                c.PlaceChooseMarker();
                GameAudio.Play(Runtime, GameSound.Pick);
                countTableChoosed++;
            }
        }
        else if (PlayerCell(cell) is { } mine)
        {
            mine.RemoveHelpMarker();
            mine.PlaceChooseMarker();
            GameAudio.Play(Runtime, GameSound.Pick);
        }

        countMoves = Math.Max(0, countMoves - 1);
    }

    /// <summary>The service has ended the running turn; what it played and revealed shows next.</summary>
    internal void RefereeTurnEnding()
    {
        if (turnGame == TurnGame.YourTurn)
            ReachTurnEnd();
    }

    /// <summary>A cell of the opponent's board revealed in this device's turn: a hit (its colour untold) or a miss.</summary>
    internal void RefereeRevealed(int cell, bool hit)
    {
        if (turnGame == TurnGame.YourTurn)
            ReachTurnEnd();
        if (EnemyCell(cell) is { } c && !c.isChoosed)
        {
            TurnReveal.RevealByService(c, hit);
            SoundRevealed(hit);
            Found.Refresh();
        }
    }

    /// <summary>A cell of the local board revealed in the opponent's turn.</summary>
    internal void RefereeOpponentRevealed(int cell)
    {
        if (PlayerCell(cell) is not { } c || revealedOnMyBoard[cell])
            return;
        c.RemoveChooseMarker();
        c.RemoveHelpMarker();
        revealedOnMyBoard[cell] = true;
        TurnReveal.ShowResult(c, RevealedBoard.Local);
        SoundRevealed(c.idColorBlock != -1);
        Found.Refresh();
    }

    /// <summary>The service ends the match with a result for this device: a win or a loss.</summary>
    internal void RefereeMatchDecided(bool lost, bool opponentLeft)
    {
        if (statusGame == StatusGame.EndGame || isNotCounted)
            return;
        turnDeadline = -1;
        isLose = lost;
        if (opponentLeft)
            End.OpponentLeft();
        statusGame = StatusGame.EndGame;
    }

    /// <summary>The service ends the match counted for neither player: nothing more happens in it here.</summary>
    internal void RefereeNotCounted()
    {
        isNotCounted = true;
        turnDeadline = -1;
        statusTurnGame = StatusTurnGame.Nothing;
    }

    /// <summary>Clears the running turn's marks on both boards, before a returning player is told them again.</summary>
    internal void ClearRunningTurnMarks()
    {
        foreach (var c in EnemyCells)
        {
            if (!c.isChoosed)
            {
                c.RemoveChooseMarker();
                c.RemoveHelpMarker();
            }
        }

        foreach (var c in PlayerCells)
        {
            if (c.id is >= 0 and < BoardModel.CellCount && !revealedOnMyBoard[c.id])
            {
                c.RemoveChooseMarker();
                c.RemoveHelpMarker();
            }
        }

        countTableChoosed = 0;
        foreach (var c in EnemyCells)
        {
            if (c.isChoosed)
                countTableChoosed++;
        }

        Helps.StartTurn();
        Helps.EndTurn();
    }

    /// <summary>Asks the service for a help in this device's turn.</summary>
    internal void AskForHelp() => AskReferee(RemoteCalls.Help);

    // A press, a help or an early end asks the service: one request at a time, so that a quick second press
    // never acts on a board the answer has not reached yet.
    private bool AskReferee(RemoteCall call, int cell = -1)
    {
        if (referee is null || requestInFlight)
            return false;
        requestInFlight = call != RemoteCalls.EndTurn;
        referee.Send(call, cell);
        return true;
    }

    // The clock shows the time to the service's deadline: 15 through the lead and the first second, 1 in the last.
    private void FollowServiceClock()
    {
        var left = SecondsToTurnDeadline;
        Clock.Set(left < 0 ? 0 : Math.Clamp(TurnClock.SecondsPerTurn - left, 0, TurnClock.SecondsPerTurn - 0.001f));
    }

    private void ReachTurnEnd()
    {
        if (statusTurnGame != StatusTurnGame.End)
        {
            statusTurnGame = StatusTurnGame.End;
            onceTime3 = false;
            Helps.EndTurn();
        }
    }

    // The service tells a reveal cell by cell, all in one frame: each outcome sounds once in it, as a reveal does.
    private void SoundRevealed(bool hit)
    {
        var frame = Runtime.Time.FrameCount;
        ref var soundedAt = ref hit ? ref hitSoundedAt : ref missSoundedAt;
        if (soundedAt == frame)
            return;
        soundedAt = frame;
        GameAudio.Play(Runtime, hit ? GameSound.Hit : GameSound.Miss);
    }

    private Table? EnemyCell(int id) => id is >= 0 and < BoardModel.CellCount && EnemyCells.Count > id ? EnemyCells[id] : null;
}
