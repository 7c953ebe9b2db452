/*
 * Plays whole matches between an autoplay player and the bot, then judges the outcome from the
 * game manager's state and the player's profile. Each test opens a BotMatch with a seed and drives
 * it with RunUntil until a condition holds. The first test also samples the running match inside
 * that condition, since the final boards can't show what happened on the way; the second follows a
 * lost match back to the main menu.
 */
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Tests.Opponent;

public class BotWholeMatchTests
{
    [Theory]
    [InlineData(1, 101)]
    [InlineData(2, 102)]
    [InlineData(3, 103)]
    [InlineData(4, 104)]
    [InlineData(5, 105)]
    public void AnAutoplayPlayerAgainstTheBot_PlaysTheMatchToItsEnd_AndTheResultCounts(int level, int seed)
    {
        // The result stays on screen for 600 s, so the autoplay player does not leave for the menu
        // before the checks have read the finished match.
        var match = BotMatch.Open(seed: seed, autoplay: new AutoPlaySettings { LookAtResultSeconds = 600 });
        var gm = match.Gm;
        match.RunUntil(() => gm.isBot, 40, "the bot");
        gm.Bot.SetLevel(level);
        // Counted only after the bot has taken over; the same count at the end shows that a match
        // against the bot sends nothing through the client.
        var sentAtSwitch = match.Client.Sent.Count;
        var levels = new HashSet<int>();
        var maxBotMarkers = 0;
        match.RunUntil(() =>
        {
            levels.Add(gm.Bot.levelBot);
            // A cell with both a pick and a help marker counts once, because the two are joined by
            // "or".
            if (gm.turnGame == TurnGame.OpponentTurn)
                maxBotMarkers = Math.Max(maxBotMarkers, match.PlayerCells.Count(c => c.chooseGO is not null || c.helpGO is not null));
            Assert.InRange(gm.countMoves, 0, 3);
            return gm.Result is not null;
        }, 1800, "the end of the match");

        var botFound = match.PlayerCells.Count(c => c.isChoosedRight);
        var playerFound = gm.FoundByMe();
        if (gm.Result == "win")
        {
            Assert.Equal(26, playerFound);
            Assert.InRange(botFound, 0, 25);
            Assert.False(gm.isLose);
            // 1010 is 1000 + 10 for a win, as 993 below is 1000 - 7 for a loss.
            Assert.Equal((1010, 1, 0), (match.Scene.Profile.Elo, match.Scene.Profile.Win, match.Scene.Profile.Lose));
        }
        else
        {
            Assert.Equal("lose", gm.Result);
            Assert.Equal(26, botFound);
            Assert.InRange(playerFound, 0, 25);
            Assert.True(gm.isLose);
            Assert.Equal((993, 0, 1), (match.Scene.Profile.Elo, match.Scene.Profile.Win, match.Scene.Profile.Lose));
        }

        // Only the lowest level seen is compared, so the level may rise during the match but must
        // not drop below the one set.
        Assert.Equal(level, levels.Min());
        Assert.InRange(maxBotMarkers, 1, 3);
        Assert.True(gm.Helps.maxHelpInGame < 3, "the autoplay player used a help");
        Assert.True(gm.numberTurnGame > 10, "a match takes many turns");
        Assert.Equal(sentAtSwitch, match.Client.Sent.Count);
    }

    [Fact]
    public void AfterALostMatch_TheAutoplayPlayerGoesBackToTheMenuFromTheLosePanel()
    {
        // The test needs a seed that makes the player lose; the check for "lose" below stops it
        // early if play changes and the seed gives a win.
        var match = BotMatch.Open(seed: 102, autoplay: new AutoPlaySettings { LookAtResultSeconds = 2 });
        var gm = match.Gm;
        match.RunUntil(() => gm.Result is not null, 1800, "the end of the match");
        Assert.Equal("lose", gm.Result);
        Assert.True(gm.End.loseUI!.ActiveSelf);

        match.RunUntil(() => match.Scene.Runtime.Scenes.Active.Name == Scenes.GameScenes.MainMenu, 10, "the main menu");
    }
}
