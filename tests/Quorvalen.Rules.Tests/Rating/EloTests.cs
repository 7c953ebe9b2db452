/*
 * Pins the rating arithmetic to fixed numbers. A single result moves a rating by a step that
 * depends only on the result, a whole record converts to a rating in one formula, and the last
 * test plays results one by one to show that both routes agree.
 */
using Quorvalen.Rules.Rating;

namespace Quorvalen.Rules.Tests.Rating;

public class EloTests
{
    /// <summary>
    /// The steps are +10 for a win, -7 for a loss and -15 for a leave.
    /// </summary>
    [Theory]
    [InlineData(1000, MatchResult.Win, 1010)]
    [InlineData(1000, MatchResult.Loss, 993)]
    [InlineData(1000, MatchResult.Left, 985)]
    [InlineData(5, MatchResult.Left, -10)] // nothing holds the rating above 0
    [InlineData(1384, MatchResult.Win, 1394)]
    public void EachResultMovesTheRatingByItsFixedStep_WhoeverTheOpponent(int before, MatchResult result, int after) =>
        Assert.Equal(after, Elo.After(before, result));

    /// <summary>
    /// The formula is 1000 + 10 * wins - 7 * losses, so 149 wins and 114 losses give 1000 + 1490 -
    /// 798 = 1692.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1000)]
    [InlineData(20, 10, 1130)]
    [InlineData(149, 114, 1692)]
    [InlineData(149, 158, 1384)]
    [InlineData(12, 10, 1050)]
    [InlineData(10, 7, 1051)]
    [InlineData(20, 0, 1200)]
    [InlineData(25, 7, 1201)]
    [InlineData(0, 9, 937)]
    public void ARecordMakesItsRatingFrom1000(int wins, int losses, int rating) =>
        Assert.Equal(rating, Elo.FromRecord(wins, losses));

    [Theory]
    [InlineData(MatchResult.Win, 4, 2)]
    [InlineData(MatchResult.Loss, 3, 3)]
    [InlineData(MatchResult.Left, 3, 3)]
    public void AResultRaisesTheWinsOrTheLosses_ALeaveCountingAsALoss(MatchResult result, int wins, int losses) =>
        Assert.Equal(new WinLossRecord(wins, losses), new WinLossRecord(3, 2).After(result));

    [Fact]
    public void PlayingOutARecord_GivesTheRatingTheRecordMakes()
    {
        var rating = Elo.Start;
        var record = default(WinLossRecord);
        // No leave is played here: it costs 15 by itself but enters the record as a loss worth 7,
        // so the two routes would part.
        foreach (var result in new[] { MatchResult.Win, MatchResult.Loss, MatchResult.Win, MatchResult.Win, MatchResult.Loss })
        {
            rating = Elo.After(rating, result);
            record = record.After(result);
        }

        Assert.Equal(Elo.FromRecord(record.Wins, record.Losses), rating);
        Assert.Equal(1016, rating);
    }
}
