/*
 * Checks the help button: what a help costs, when it is refused, how it counts towards the turn's
 * three moves and what the opponent sees of it. Most tests start from ChoosingWith, which runs a
 * seeded bot match to the player's choosing phase, then press the real button through PressHelp
 * and read the result back with Helped. The counter text shows helps left in the match, then helps
 * left in the profile's stock. The last test uses two connected games instead of a bot, to compare
 * the helper's board with the watcher's.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Tests.Opponent;

namespace Quorvalen.Game.Tests.Match;

public class HelpFeatureTests
{
    /// <summary>
    /// The profile is arranged before the match opens, so a changed stock is there when the counter
    /// is first written. The button must be interactable at the end, or the presses that follow
    /// would prove nothing.
    /// </summary>
    private static BotMatch ChoosingWith(Action<PlayerProfile>? arrange = null, int seed = 17)
    {
        var match = BotMatch.Open(seed: seed, arrange: arrange);
        match.RunUntilPlaying();
        match.RunUntil(() => match.Gm.statusTurnGame == StatusTurnGame.Choosing, 2, "the player's choosing phase");
        Assert.True(HelpButton(match.Gm).Interactable);
        return match;
    }

    /// <summary>
    /// The button is found by its place, the second child of helpUI, so reordering those children
    /// breaks these tests.
    /// </summary>
    private static UIButton HelpButton(GameManager gm) => gm.helpUI!.GetChild(1).GetComponent<UIButton>()!;

    private static void PressHelp(BotMatch match)
    {
        match.Host.Press(HelpButton(match.Gm).GameObject);
        match.Host.Step();
    }

    /// <summary>
    /// A cell counts as helped while it carries a help marker; the list comes in board order.
    /// </summary>
    private static List<Table> Helped(BotMatch match) => match.EnemyCells.Where(c => c.helpGO is not null).ToList();

    /// <summary>
    /// The match allows three helps and the stock may allow fewer. A stock of 30 starts at 3/30, a
    /// stock of 2 at 2/2, and a negative stock is shown as 0/0.
    /// </summary>
    [Theory]
    [InlineData(30, new[] { "3/30", "2/29", "1/28", "0/27" })]
    [InlineData(2, new[] { "2/2", "1/1", "0/0", "0/0" })]
    [InlineData(-4, new[] { "0/0", "0/0" })]
    public void EachHelpSpendsOneOfTheMatchAndOneOfTheStock_AndNoneIsGivenBeyondThem(int stored, string[] counter)
    {
        var match = ChoosingWith(p => p.CurrentHelp = stored);
        var gm = match.Gm;
        Assert.Equal(counter[0], gm.Helps.numberHelpText!.Text);
        for (var i = 1; i < counter.Length; i++)
        {
            PressHelp(match);
            Assert.Equal(counter[i], gm.Helps.numberHelpText.Text);
        }

        // Helps granted are the changes between neighbouring counter texts. For a stock of 2 the
        // texts 2/2, 1/1, 0/0, 0/0 change twice, so the third press gave nothing.
        var granted = counter.Zip(counter.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(granted, Helped(match).Count);
        Assert.Equal(granted, gm.Helps.countHelpUsed);
        // A stock of 30 ends at 27 and one of 2 at 0, while -4 stays -4: a refused help does not
        // write the shown zero back.
        Assert.Equal(stored > 0 ? stored - granted : stored, PlayerProfile.Of(match.Scene.Runtime).CurrentHelp);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    public void HelpsAreGivenOnlyWhileAMoveIsLeftForThem_AndTheTurnEndsWhenTheyCoverEveryMove(int movesLeft)
    {
        var match = ChoosingWith();
        var gm = match.Gm;
        gm.Arrange(moves: movesLeft);
        var placedWhileChoosing = 0;
        // Four presses are one more than the match allows, so refusal is tried too. The loop stops
        // early when a help ends the turn, as the third does with three moves left.
        for (var press = 0; press < 4 && gm.statusTurnGame == StatusTurnGame.Choosing; press++)
        {
            PressHelp(match);
            placedWhileChoosing = Helped(match).Count;
        }

        Assert.Equal(movesLeft, placedWhileChoosing);
        // Refused presses cost nothing: with 1 move left, one help is spent and 2 of the 3 remain.
        Assert.Equal(3 - movesLeft, gm.Helps.maxHelpInGame);
        // A help marks a square that holds a block but does not play it yet, so isChoosed stays
        // false until the turn is handed over.
        Assert.All(Helped(match), c =>
        {
            Assert.NotEqual(-1, c.idColorBlock);
            Assert.False(c.isChoosed);
        });
        if (movesLeft > 0)
            Assert.Equal(StatusTurnGame.End, gm.statusTurnGame);
    }

    [Fact]
    public void With24SquaresFound_OneHelpIsGivenAndASecondInTheSameTurnRefused()
    {
        var match = ChoosingWith(seed: 23);
        var gm = match.Gm;
        // Cells with an idColorBlock other than -1 hold a block. Marking the first 24 as found
        // leaves the rest of this list as the places a help may go.
        var covered = match.EnemyCells.Where(c => c.idColorBlock != -1).ToList();
        foreach (var cell in covered.Take(24))
        {
            cell.isChoosed = true;
            cell.isChoosedRight = true;
        }

        PressHelp(match);
        PressHelp(match);

        // The second press finds no square left to reveal, so it neither spends a help nor ends
        // the turn, although moves remain.
        var helped = Assert.Single(Helped(match));
        Assert.Contains(helped, covered.Skip(24));
        Assert.Equal(2, gm.Helps.maxHelpInGame);
        Assert.Equal(StatusTurnGame.Choosing, gm.statusTurnGame);
    }

    [Theory]
    [InlineData(TurnGame.YourTurn, StatusTurnGame.Start)]
    [InlineData(TurnGame.YourTurn, StatusTurnGame.End)]
    [InlineData(TurnGame.OpponentTurn, StatusTurnGame.Choosing)]
    [InlineData(TurnGame.OpponentTurn, StatusTurnGame.Nothing)]
    public void OutsideThePlayersChoosingPhase_TheHelpButtonDoesNothing(TurnGame turn, StatusTurnGame phase)
    {
        var match = ChoosingWith();
        var gm = match.Gm;
        gm.Arrange(turn: turn, phase: phase);
        // Called directly rather than through the button, so the method's own check of turn and
        // phase is tested even where the button could not be pressed.
        gm.Helps.HelpFeature();

        Assert.Empty(Helped(match));
        // Nothing is spent: three helps left in the match, none used this turn, and 30 still in
        // stock.
        Assert.Equal((3, 0, 30), (gm.Helps.maxHelpInGame, gm.Helps.countHelpUsed, PlayerProfile.Of(match.Scene.Runtime).CurrentHelp));
    }

    [Fact]
    public void ThreeHelpsWithNoChoice_EndTheTurnAtOnce_AndArePlayedAsHits()
    {
        var match = ChoosingWith(seed: 29);
        var gm = match.Gm;
        PressHelp(match);
        PressHelp(match);
        Assert.Equal(StatusTurnGame.Choosing, gm.statusTurnGame);
        PressHelp(match);
        Assert.Equal(StatusTurnGame.End, gm.statusTurnGame);
        // The ids are kept now because the help markers are gone after the hand-over.
        var helped = Helped(match).Select(c => c.id).ToList();

        match.RunUntil(() => gm.turnGame == TurnGame.OpponentTurn, 5, "the hand-over");

        // Both lists follow board order, so they can be compared directly. The cells played must
        // be exactly the helped ones, with nothing added.
        Assert.Equal(helped, match.EnemyCells.Where(c => c.isChoosed).Select(c => c.id));
        Assert.All(helped, id => Assert.True(match.EnemyCells[id].isChoosedRight));
        Assert.Empty(Helped(match));

        // The opponent's banner takes the button away as it starts.
        match.Host.Step();
        Assert.False(HelpButton(gm).Interactable);
    }

    [Fact]
    public void AfterOneChoice_OneHelpLeavesTheTurnOpenAndASecondEndsIt_AndAHelpAfterTheLastChoiceIsRefused()
    {
        var match = ChoosingWith(seed: 31);
        var gm = match.Gm;
        // Cells without a block, so the choice is a miss and cannot take a square that a help
        // would reveal.
        var free = match.EnemyCells.Where(c => c.idColorBlock == -1).ToList();
        match.Host.Press(free[0].GameObject);
        match.Host.Step();
        // The choice takes one of the three moves. The two helps below cover the other two: 1 + 1
        // leaves the turn open, 1 + 2 ends it.
        Assert.Equal(2, gm.countMoves);
        PressHelp(match);
        Assert.Equal(StatusTurnGame.Choosing, gm.statusTurnGame);
        PressHelp(match);
        Assert.Equal(StatusTurnGame.End, gm.statusTurnGame);
        Assert.Equal(2, Helped(match).Count);

        // Next turn: the last choice and a help pressed in one frame; the help has no move left to be played with.
        match.RunUntil(() => gm.turnGame == TurnGame.YourTurn && gm.statusTurnGame == StatusTurnGame.Choosing, 40, "the player's next turn");
        // Kept to show that the refused help leaves the match's allowance as it was.
        var stock = gm.Helps.maxHelpInGame;
        var unplayed = match.EnemyCells.Where(c => !c.isChoosed && c.idColorBlock == -1).Take(3).ToList();
        match.Host.Press(unplayed[0].GameObject);
        match.Host.Step();
        match.Host.Press(unplayed[1].GameObject);
        match.Host.Step();
        // No step lies between these two presses, so both wait for the same frame.
        match.Host.Press(unplayed[2].GameObject);
        match.Host.Press(HelpButton(gm).GameObject);
        match.Host.Step();

        Assert.Equal(StatusTurnGame.End, gm.statusTurnGame);
        Assert.Empty(Helped(match));
        Assert.Equal(stock, gm.Helps.maxHelpInGame);
        match.RunUntil(() => gm.turnGame == TurnGame.OpponentTurn, 5, "the hand-over");
        Assert.Equal(3, unplayed.Count(c => c.isChoosed));
        // Three cells from the first turn, one choice and two helps, plus the three choices of
        // this one.
        Assert.Equal(3 + 3, match.EnemyCells.Count(c => c.isChoosed));
    }

    [Fact]
    public void TheOpponentSeesTheHelpMarker_ThenAChooseMarkerInItsPlace()
    {
        using var service = new Rooms.InMemory.InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new Integration.TwoGames(a, b, "ALICE", "BOB");
        Assert.True(games.RunUntil(() => games.First.Gm.statusTurnGame == StatusTurnGame.Choosing && games.First.Gm.turnGame == TurnGame.YourTurn, 60));
        var helper = games.First;
        var watcher = games.Second;

        helper.Host.Press(HelpButton(helper.Gm).GameObject);
        // The helper's opponent board is the watcher's own board, so the marker is looked for in
        // PlayerCells and under the same id.
        Assert.True(games.RunUntil(() => watcher.Gm.PlayerCells.Any(c => c.helpGO is not null), 1));
        var id = Assert.Single(helper.Gm.Helps.listIDTableHelp);
        var seen = watcher.Gm.PlayerCells[id];
        Assert.NotNull(seen.helpGO);
        Assert.NotEqual(-1, seen.idColorBlock);
        Assert.Equal("2/29", helper.Gm.Helps.numberHelpText!.Text);
        // The watcher's own counter is untouched by a help the other player spends.
        Assert.Equal("3/30", watcher.Gm.Helps.numberHelpText!.Text);

        // Choosing the helped cell turns the help into an ordinary move: countHelpUsed goes back
        // to 0 and countMoves falls from 3 to 2, so the square is not counted twice.
        helper.Host.Press(helper.Gm.EnemyCells[id].GameObject);
        Assert.True(games.RunUntil(() => seen.chooseGO is not null, 1));
        Assert.Null(seen.helpGO);
        Assert.Equal(0, helper.Gm.Helps.countHelpUsed);
        Assert.Equal(2, helper.Gm.countMoves);
    }
}
