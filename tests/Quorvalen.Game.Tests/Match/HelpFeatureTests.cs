using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Tests.Opponent;

namespace Quorvalen.Game.Tests.MatchController;

public class HelpFeatureTests
{
    private static BotMatch ChoosingWith(Action<PlayerProfile>? arrange = null, int seed = 17)
    {
        var match = BotMatch.Open(seed: seed, arrange: arrange);
        match.RunUntilPlaying();
        match.RunUntil(() => match.Gm.statusTurnGame == StatusTurnGame.Choosing, 2, "the player's choosing phase");
        Assert.True(HelpButton(match.Gm).Interactable);
        return match;
    }

    private static UIButton HelpButton(GameManager gm) => gm.helpUI!.GetChild(1).GetComponent<UIButton>()!;

    private static void PressHelp(BotMatch match)
    {
        match.Scene.Runtime.MakeCurrent();
        match.Host.Press(HelpButton(match.Gm).GameObject);
        match.Host.Step();
    }

    private static List<Table> Helped(BotMatch match) => match.EnemyCells.Where(c => c.helpGO is not null).ToList();

    [Theory]
    [InlineData(30, new[] { "3/30", "2/29", "1/28", "0/27" })]
    [InlineData(2, new[] { "2/2", "1/1", "0/0", "0/0" })]
    [InlineData(-4, new[] { "0/0", "0/0" })]
    public void EachHelpSpendsOneOfTheMatchAndOneOfTheStock_AndNoneIsGivenBeyondThem(int stored, string[] counter)
    {
        var match = ChoosingWith(p => p.CurrentHelp = stored);
        var gm = match.Gm;
        Assert.Equal(counter[0], gm.numberHelpText!.Text);
        for (var i = 1; i < counter.Length; i++)
        {
            PressHelp(match);
            Assert.Equal(counter[i], gm.numberHelpText.Text);
        }

        var granted = counter.Zip(counter.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(granted, Helped(match).Count);
        Assert.Equal(granted, gm.countHelpUsed);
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
        gm.countMoves = movesLeft;
        var placedWhileChoosing = 0;
        for (var press = 0; press < 4 && gm.statusTurnGame == StatusTurnGame.Choosing; press++)
        {
            PressHelp(match);
            placedWhileChoosing = Helped(match).Count;
        }

        Assert.Equal(movesLeft, placedWhileChoosing);
        Assert.Equal(3 - movesLeft, gm.maxHelpInGame);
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
        var covered = match.EnemyCells.Where(c => c.idColorBlock != -1).ToList();
        foreach (var cell in covered.Take(24))
        {
            cell.isChoosed = true;
            cell.isChoosedRight = true;
        }

        PressHelp(match);
        PressHelp(match);

        var helped = Assert.Single(Helped(match));
        Assert.Contains(helped, covered.Skip(24));
        Assert.Equal(2, gm.maxHelpInGame);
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
        gm.turnGame = turn;
        gm.statusTurnGame = phase;
        gm.HelpFeature();

        Assert.Empty(Helped(match));
        Assert.Equal((3, 0, 30), (gm.maxHelpInGame, gm.countHelpUsed, PlayerProfile.Of(match.Scene.Runtime).CurrentHelp));
    }
}
