/*
 * Covers the identity a bot is shown with: its win and loss record, the rating and level that
 * follow from it, and its name. Fixed records pin the level limits, and a large seeded sample
 * checks the ranges and the spread of drawn profiles. The name tests check the generated format
 * and the nickname list, then start a small scene under 300 seeds to see how often each kind is
 * picked.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Tests.Board.Support;

namespace Quorvalen.Game.Tests.Opponent;

public class BotProfileTests
{
    /// <summary>
    /// The rows fit a rating of 1000 plus 10 per win minus 7 per loss: 12 wins and 10 losses give
    /// 1000 + 120 - 70 = 1050. The pairs 1050/1051 and 1200/1201 sit on either side of a level
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1000, 1)]
    [InlineData(0, 9, 937, 1)]
    [InlineData(12, 10, 1050, 1)]
    [InlineData(10, 7, 1051, 2)]
    [InlineData(15, 0, 1150, 3)]
    [InlineData(20, 10, 1130, 3)]
    [InlineData(20, 0, 1200, 4)]
    [InlineData(25, 7, 1201, 5)]
    [InlineData(149, 114, 1692, 5)]
    [InlineData(149, 158, 1384, 5)]
    public void TheRecordMakesTheRatingAndTheRatingTheLevel(int wins, int losses, int rating, int level)
    {
        var profile = new BotProfile(wins, losses);
        Assert.Equal(rating, profile.Rating);
        Assert.Equal(level, profile.Level);
    }

    [Fact]
    public void ManyDraws_StayInTheirRanges_AndSpreadOverTheLevelsAsTheRecordRangesMake()
    {
        var random = new RandomSource(2024);
        // Indexed by level, 1 to 5; slot 0 stays unused.
        var perLevel = new int[6];
        const int draws = 200_000;
        var sawNoWinsWithLosses = false;
        for (var i = 0; i < draws; i++)
        {
            var p = BotProfile.Draw(random);
            Assert.InRange(p.Wins, 0, 149);
            Assert.InRange(p.Losses, Math.Max(0, p.Wins - 35), p.Wins + 9);
            // Losses reach at most wins + 9, so the lowest rating for w wins is 937 + 3w, which is
            // smallest at no wins and nine losses.
            Assert.True(p.Rating >= 937);
            if (p.Wins == 0)
            {
                Assert.True(p.Rating <= 1000);
                sawNoWinsWithLosses |= p.Losses == 9;
            }

            perLevel[p.Level]++;
        }

        Assert.True(sawNoWinsWithLosses);
        // Percentages per level, with a filler at index 0. At 200,000 draws the sampling error of
        // the largest share is about 0.1 point, so the margin of 0.4 is roughly four standard
        // deviations.
        double[] expected = [0, 7.56, 6.25, 7.11, 7.97, 71.11];
        for (var level = 1; level <= 5; level++)
            Assert.InRange(100.0 * perLevel[level] / draws, expected[level] - 0.4, expected[level] + 0.4);
    }

    [Theory]
    [InlineData(0, "PLAYER#0")]
    [InlineData(7, "PLAYER#7")]
    [InlineData(42, "PLAYER#42")]
    [InlineData(99999, "PLAYER#99999")]
    public void AGeneratedName_HasNoLeadingZeros(int number, string expected) =>
        Assert.Equal(expected, DatabaseManager.GeneratedName(number));

    [Fact]
    public void TheNicknames_Are101DistinctHandlesThatFitTheNameCard()
    {
        var names = BotNicknames.All;
        Assert.Equal(101, names.Count);
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(names, n =>
        {
            Assert.InRange(n.Length, 3, GameManager.MaxOpponentNameLength);
            // A nickname must pass through the name clean-up unchanged, or the card would show
            // something other than the listed name.
            Assert.Equal(n, OpponentName.MakeSafe(n, GameManager.MaxOpponentNameLength, out _));
            Assert.DoesNotContain(' ', n);
        });
    }

    [Fact]
    public void TheSceneStart_FillsTheListAndShowsANicknameOrAGeneratedNameAboutHalfTheTime()
    {
        var generated = 0;
        var listed = 0;
        for (var seed = 1; seed <= 300; seed++)
        {
            var runtime = new GameRuntime(seed: seed);
            // The scene holds nothing but the DatabaseManager, and one frame is run before its
            // names are read.
            runtime.Scenes.Register(new DelegateScene("Names", (rt, _) => new GameObject(rt, "DatabaseManager").AddComponent<DatabaseManager>()));
            runtime.LoadSceneNow("Names");
            runtime.RunFrame(1.0 / 60);
            var db = runtime.Instances.Get<DatabaseManager>()!;
            Assert.Equal(BotNicknames.All, db.listNamePlayer);
            if (db.listNamePlayer.Contains(db.currentName))
            {
                listed++;
            }
            else
            {
                Assert.Matches("^PLAYER#(0|[1-9][0-9]{0,4})$", db.currentName);
                generated++;
            }
        }

        // An even split gives 150 of 300 with a standard deviation near 8.7, so the band is about
        // 3.5 deviations wide on each side.
        Assert.InRange(listed, 120, 180);
        Assert.Equal(300, listed + generated);
    }
}
