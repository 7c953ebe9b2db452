/*
 * Opens a match scene, steps it and checks what it shows and holds before any play: the help
 * counter, the board positions, the profile texts and the objects reached by child index.
 * MatchScene.Open takes a callback that fills the profile and a screen size. The aspect shift
 * happens in the first step, so board positions are read both before and after it.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Tests.Match;

public class SceneStartTests
{
    /// <summary>
    /// Yardstick for how far the bot's table is kept from the player's board: three spans are 21.6
    /// units.
    /// </summary>
    private const float BoardSpan = 7.2f;

    [Theory]
    [InlineData(0, 0, "0/0")]
    [InlineData(-4, 0, "0/0")]
    [InlineData(2, 2, "2/2")]
    [InlineData(3, 3, "3/3")]
    [InlineData(30, 3, "3/30")]
    public void HelpCounter_CapsTheMatchAtThreeAndShowsTheStock(int storedHelp, int expectedMax, string expectedText)
    {
        var match = MatchScene.Open(p => p.CurrentHelp = storedHelp);
        match.Host.Step();

        // The cap is the smaller of 3 and the stock, but not below 0, so -4 gives 0/0. The text
        // shows the cap first and then the stock: 30 stored helps read 3/30.
        Assert.Equal(expectedMax, match.Gm.Helps.maxHelpInGame);
        Assert.Equal(expectedText, match.Gm.Helps.numberHelpText!.Text);
        Assert.Same(match.Gm.helpUI!.GetChild(0).GetComponent<UIText>(), match.Gm.Helps.numberHelpText);
    }

    [Theory]
    [InlineData(1920, 1080, 0f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 800, 0.8f)]
    [InlineData(1440, 720, -1.0f)]
    public void AspectShift_MovesTheBoardsTowardsOrAwayFromEachOther(int width, int height, float playerShift)
    {
        // Opened at the default size and not stepped, to show that the screen size has no effect
        // on the player's board until the first step.
        var reference = MatchScene.Open();
        var match = MatchScene.Open(width: width, height: height);
        var playerBefore = match.Gm.tablePlayerTransform!.Position;
        var enemyBefore = match.Gm.tableEnemyTransform!.Position;
        match.Host.Step();

        var player = match.Gm.tablePlayerTransform.Position;
        var enemy = match.Gm.tableEnemyTransform.Position;
        // A 16:9 screen needs no shift. At 1280x800 the ratio is 1.6 and each board moves 0.8
        // towards the other; at 1440x720 it is 2.0 and each moves 1.0 away. The opposite signs
        // keep the pair symmetric.
        Assert.Equal(playerBefore.X + playerShift, player.X, 4);
        Assert.Equal(enemyBefore.X - playerShift, enemy.X, 4);
        Assert.Equal(playerBefore.Y, player.Y);
        Assert.Equal(enemyBefore.Y, enemy.Y);
        Assert.Equal(reference.Gm.tablePlayerTransform!.Position, playerBefore);
    }

    [Fact]
    public void ProfileTexts_ShowTheStoreAndHideTheOpponent()
    {
        var match = MatchScene.Open(p =>
        {
            p.NamePlayer = "ALICE";
            p.Elo = 1043;
            p.Win = 7;
            p.Lose = 4;
        });
        match.Host.Step();
        var gm = match.Gm;

        Assert.Equal("ALICE", gm.namePlayerText!.Text);
        Assert.Equal("ELO: 1043", gm.eloPlayerText!.Text);
        Assert.Equal("W:7 - L:4", gm.winLosePlayerText!.Text);
        Assert.Equal("????????", gm.nameOpponentText!.Text);
        Assert.Equal("ELO: ????", gm.eloOpponentText!.Text);
        Assert.Equal("W:?? - L:??", gm.winLoseOpponentText!.Text);
        Assert.Equal("TURN 0", gm.numberTurnGameText!.Text);
        Assert.Equal(GameManager.TargetFrameRate, match.Runtime.Time.TargetFrameRate);
        Assert.InRange(gm.timeExtraWaitingBot, 0, 5);
        // Being equal to its own floor means that the extra wait is a whole number.
        Assert.Equal(MathF.Floor(gm.timeExtraWaitingBot), gm.timeExtraWaitingBot);
    }

    [Fact]
    public void Scene_HoldsEveryReferenceWithTheChildrenItNeeds()
    {
        var match = MatchScene.Open();
        match.Host.Step();
        var gm = match.Gm;

        Assert.Same(gm.timeSearchingForPlayer!.GetChild(2).GetComponent<UIText>(), gm.timeText);
        Assert.NotNull(gm.statusNetworkText!.GameObject.Parent);
        // The status text needs a parent of its own, because the search timer is destroyed when
        // BeforeStarting begins while this text still has to show START.
        Assert.NotSame(gm.timeSearchingForPlayer, gm.statusNetworkText.GameObject.Parent);
        Assert.Same(gm.helpUI!.GetChild(1).GetComponent<UIImage>(), gm.Banners.helpImage);
        foreach (var banner in new[] { gm.Banners.yourTurnUI!, gm.Banners.opponentTurnUI! })
        {
            // Each banner is walked by position: child 1, then its children 0 to 2, then child 0
            // of each, which must carry an image. Reordering these children breaks the path.
            for (var i = 0; i < 3; i++)
                Assert.NotNull(banner.GetChild(1).GetChild(i).GetChild(0).GetComponent<UIImage>());
        }

        // The board overlay is child 0 two levels above the player's board background, with a sprite as its first child.
        var overlay = gm.Banners.backgroundTablePlayer!.GameObject.Parent!.Parent!.GetChild(0);
        Assert.NotNull(overlay.GetChild(0).GetComponent<SpriteRenderer>());
        Assert.Equal(49, gm.playerParentTable!.listTable.Count);
        // A cell's id doubles as its index in the list; code that looks up a cell by id relies on
        // this order.
        Assert.All(gm.playerParentTable.listTable, c => Assert.Equal(gm.playerParentTable.listTable.IndexOf(c), c.id));
        Assert.Equal(49, gm.playerParentTable.supportTable!.GetChild(1).ChildCount);
        Assert.False(gm.tableBot!.ActiveSelf);
        Assert.True(gm.tableBot.GetComponent<Quorvalen.Game.Board.ParentTable>()!.isBot);
        // The bot's table exists from the start, but inactive and far above or below the player's
        // board.
        Assert.True(MathF.Abs(gm.tableBot.Position.Y - gm.tablePlayerTransform!.Position.Y) > 3 * BoardSpan);
        Assert.All(new[] { gm.markers!.chooseObject, gm.markers!.helpObject, gm.markers!.rightObject, gm.markers!.wrongObject }, Assert.NotNull);
        Assert.All(new[] { gm.End.winUI, gm.End.loseUI, gm.End.returnHomeCanvas }, o => Assert.False(o!.ActiveSelf));
        Assert.InRange(gm.Banners.transtationImage!.Color.A, 0.9f, 1f); // the opening fade has just begun
    }
}
