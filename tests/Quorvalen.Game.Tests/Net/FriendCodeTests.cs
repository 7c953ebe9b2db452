using Quorvalen.Engine;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Tests.Net;

public sealed class FriendCodeTests
{
    [Theory]
    [InlineData("K7RM2Q", "K7RM2Q")]
    [InlineData("k7rm2q", "K7RM2Q")]
    [InlineData(" K7R-M2Q ", "K7RM2Q")]
    [InlineData("K7RM2", null)]
    [InlineData("K7RM2QX", null)]
    [InlineData("K7RM2O", null)]
    [InlineData("K7RM21", null)]
    [InlineData("K7RM2I", null)]
    [InlineData("K7RM2L", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ACodeIsReadWithoutCaseOrSeparators_AndNothingElseIsOne(string? typed, string? code) =>
        Assert.Equal(code, FriendCode.Read(typed));

    [Fact]
    public void MadeCodesAreReadBackAsThemselves_AndDiffer()
    {
        var random = new RandomSource(5);
        var codes = Enumerable.Range(0, 200).Select(_ => FriendCode.Make(random)).ToList();

        Assert.All(codes, c => Assert.Equal(c, FriendCode.Read(c)));
        Assert.True(codes.Distinct().Count() > 195);
        Assert.Equal(FriendCode.Alphabet.Length, codes.SelectMany(c => c).Distinct().Count());
    }

    [Theory]
    [InlineData(null, "R1", "R1/2", 2)]
    [InlineData("friend-K7RM2Q", "friend-K7RM2Q", "friend-K7RM2Q/2", 2)]
    [InlineData("friend-K7RM2Q/2", "friend-K7RM2Q/2", "friend-K7RM2Q/3", 3)]
    [InlineData("friend-K7RM2Q", "R9", "R9/2", 2)]
    public void ARematchIsPlayedInTheNextRoundsRoom(string? current, string playedIn, string next, int round)
    {
        var now = current is null ? null : Rounds(current);

        var rematch = PrivateMatch.RematchOf(now, playedIn);

        Assert.Equal(next, rematch.RoomName);
        Assert.Equal(round, rematch.Round);
    }

    private static PrivateMatch Rounds(string roomName)
    {
        var room = PrivateMatch.ForCode("K7RM2Q");
        while (room.RoomName != roomName)
            room = PrivateMatch.RematchOf(room, room.RoomName);
        return room;
    }
}
