/*
 * Checks that extra draws from the cosmetic and bot random streams leave the player's layout for a
 * given seed unchanged. A plain match and a busy one start from the same seed, and their layouts
 * are compared as flat lists of numbers.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Tests.Opponent;

namespace Quorvalen.Game.Tests.Match;

public class RandomStreamTests
{
    // The player's layout as placed: the piece set, then the colour on every cell.
    private static List<int> Layout(BotMatch match)
    {
        match.RunUntil(() => match.Gm.playerParentTable!.isFinishHoldAllBlock, 40, "the player's layout");
        var board = match.Gm.playerParentTable!;
        return [.. board.listIDColorBlock, .. board.listTypeBlock, .. board.listTable.Select(c => c.idColorBlock)];
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void ASeededLayout_IsTheSame_WhateverTheAutomaticPlayerTheBotAndTheLooksDraw(int seed)
    {
        var plain = Layout(BotMatch.Open(seed));

        // Joining is held back so that 25 extra draws per stream come first; if the layout shared
        // a stream with them, they would shift it.
        var busy = BotMatch.Open(seed, autoplay: new AutoPlaySettings(), join: false);
        for (var i = 0; i < 25; i++)
        {
            busy.Scene.Runtime.RandomFor(RandomUse.Cosmetic).Range(0, 100);
            busy.Scene.Runtime.RandomFor(RandomUse.Bot).Range(0, 100);
        }

        busy.Join();

        Assert.Equal(plain, Layout(busy));
    }
}
