using Quorvalen.Engine;
using Quorvalen.Game.Net;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Match;

/// <summary>
/// The turn machine inside Playing: opening each turn once, the 15-second timer, the move budget, and handing the
/// turn to its end-of-turn sequence.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Moves of a full turn.</summary>
    public const int MovesPerTurn = 3;

    // A match ends within about 35 turns: the counter's texts for far more are made once, so a new turn allocates nothing.
    private static readonly string[] TurnTexts = [.. Enumerable.Range(0, 200).Select(n => "TURN " + Num(n))];

    private ReusedSequence? endTurn;

    /// <summary>Moves left in the current turn; kept equal on both devices by "HandleCountMoves".</summary>
    public int countMoves { get; private set; } = MovesPerTurn;

    /// <summary>Turns begun so far, both players' together.</summary>
    public int numberTurnGame { get; private set; }

    /// <summary>Turn number last written to the turn text.</summary>
    public int tempNumberTurnGame { get; private set; } = -1;

    /// <summary>The opening steps of this device's next turn are pending.</summary>
    public bool onceTime1 { get; private set; } = true;

    /// <summary>The opponent-turn banner of the next opponent turn is pending.</summary>
    public bool onceTime2 { get; private set; } = true;

    /// <summary>The end-of-turn sequence of this device's running turn is pending.</summary>
    public bool onceTime3 { get; private set; } = true;

    /// <summary>Whether ending the turn early would do anything now: only in this device's own choosing.</summary>
    public bool CanEndTurnNow => turnGame == TurnGame.YourTurn && statusTurnGame == StatusTurnGame.Choosing;

    /// <summary>Changes the move budget; the handler of "HandleCountMoves".</summary>
    public void HandleCountMoves(int value) => countMoves += value;

    /// <summary>Changes the move budget on both devices; runs here at once.</summary>
    public void HandleCountMoves_RPC(int value) => networkView?.Send(RemoteCalls.HandleCountMoves, value);

    /// <summary>Counts a turn begun; the handler of "HandleTurnGame".</summary>
    public void HandleTurnGame() => numberTurnGame += 1;

    /// <summary>Counts a turn begun on both devices; runs here at once.</summary>
    public void HandleTurnGame_RPC() => networkView?.Send(RemoteCalls.HandleTurnGame);

    /// <summary>Sets the running turn's elapsed time; the handler of "SetTimePerTurn".</summary>
    public void SetTimePerTurn(float time) => Clock.Set(time);

    /// <summary>Sends the running turn's elapsed time to the other player.</summary>
    public void SetTimePerTurn_RPC(float time) => networkView?.Send(RemoteCalls.SetTimePerTurn, time);

    /// <summary>Ends this device's own turn early; bound to the end-turn control. The bot's turn is not this device's to end.</summary>
    public void SetEndTurnDuringYourTurn()
    {
        if (CanEndTurnNow && isRefereed)
            AskReferee(RemoteCalls.EndTurn);
        else if (CanEndTurnNow)
            statusTurnGame = StatusTurnGame.End;
    }

    /// <summary>The running turn, this device's or the bot's, has reached its end and is resolved next.</summary>
    internal void EndRunningTurn() => statusTurnGame = StatusTurnGame.End;

    /// <summary>A turn's banner has moved in: the turn's choosing begins (for the opponent's banner, only the bot's).</summary>
    internal void BannerArrived(bool yours)
    {
        if (yours || isBot)
            statusTurnGame = StatusTurnGame.Choosing;
    }

    /// <summary>The bot opens its turn: the turn counts locally, as the bot sends nothing.</summary>
    internal void CountBotTurn() => numberTurnGame += 1;

    /// <summary>The bot spends a move on a choice, here alone.</summary>
    internal void SpendBotMove() => countMoves -= 1;

    private static string TurnText(int turn) => turn >= 0 && turn < TurnTexts.Length ? TurnTexts[turn] : "TURN " + Num(turn);

    private void UpdatePlaying()
    {
        if (isRefereed)
            FollowServiceClock();
        // The last seconds of this device's own turn tick, one tick a second.
        if (Clock.ShowCountdown(timePerTurnText) && Clock.InWarning && CanEndTurnNow)
            GameAudio.Play(Runtime, GameSound.TurnTick);

        if (turnGame == TurnGame.OpponentTurn)
        {
            if (statusTurnGame != StatusTurnGame.End)
            {
                if (onceTime2)
                {
                    Banners.StartOpponentTurn();
                    onceTime1 = true;
                    onceTime2 = false;
                    Bot.ArmTurnOpening();
                }

                if (isBot)
                    Bot.PlayFrame();
                Banners.ShowMoveIndicators(yours: false, countMoves);
            }
            else
            {
                Bot.StartEndOfTurnOnce();
            }

            return;
        }

        switch (statusTurnGame)
        {
            case StatusTurnGame.Start when onceTime1:
                OpenYourTurn();
                break;
            case StatusTurnGame.Choosing:
                UpdateChoosing();
                break;
            case StatusTurnGame.End when onceTime3:
                StartSequence(endTurn ??= new ReusedSequence(HandleEndTurn));
                onceTime3 = false;
                Helps.EndTurn();
                break;
        }
    }

    private void OpenYourTurn()
    {
        GameAudio.Play(Runtime, GameSound.YourTurn);
        // Refereed, the service numbers the turns and runs their clock.
        if (!isRefereed)
            HandleTurnGame_RPC();
        Banners.StartYourTurn();
        onceTime1 = false;
        onceTime2 = true;
        onceTime3 = true;
        countTableChoosed = 0;
        foreach (var cell in EnemyCells)
        {
            if (cell.isChoosed)
                countTableChoosed++;
        }

        Helps.StartTurn();
        if (isRefereed)
            return;
        Clock.Restart();
        SetTimePerTurn_RPC(0);
    }

    private void UpdateChoosing()
    {
        // Refereed, the service ends the turn: when its moves are spent or covered, on its deadline, or when asked.
        if (isRefereed)
        {
            Banners.ShowMoveIndicators(yours: true, countMoves);
            return;
        }

        var elapsed = Clock.Advance(Runtime.Time.DeltaTime);
        if (Clock.TakeUnsent())
            SetTimePerTurn_RPC(elapsed);

        if (Clock.TimeIsUp)
        {
            Clock.Restart();
            SetTimePerTurn_RPC(0);
            statusTurnGame = StatusTurnGame.End;
        }

        Banners.ShowMoveIndicators(yours: true, countMoves);
        if (countMoves is >= 0 and <= MovesPerTurn && (countMoves == 0 || Helps.countHelpUsed == countMoves))
            statusTurnGame = StatusTurnGame.End;
    }
}
