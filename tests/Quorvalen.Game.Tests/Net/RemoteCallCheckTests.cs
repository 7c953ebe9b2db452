/*
 * Sends the same set of ill-fitting calls down both paths of the match controller: outward through
 * its network view, and inward through the fake room client. Both tests open a match and run one
 * frame. They then compare the move count and match status before and after, and look for the log
 * line that names the refused call.
 */
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Tests.Match;

namespace Quorvalen.Game.Tests.Net;

public class RemoteCallCheckTests
{
    /// <summary>
    /// The handler names are real, so only the arguments can be at fault: none at all, a wrong
    /// type, or a value out of range. Cell ids run from 0 to 48, for example, so 49 is one past the
    /// end and -1 one before the start.
    /// </summary>
    public static TheoryData<string, RemoteCallArg[]> BadCalls => new()
    {
        { nameof(RemoteCalls.HandleCountMoves), [] },
        { nameof(RemoteCalls.HandleCountMoves), [RemoteCallArg.Float(1f)] },
        { nameof(RemoteCalls.HandleCountMoves), [RemoteCallArg.Int(2)] },
        { nameof(RemoteCalls.HandleShowOpponentChooseTable), [RemoteCallArg.Int(49)] },
        { nameof(RemoteCalls.HandleShowOpponentHelpTable), [RemoteCallArg.Int(-1)] },
        { nameof(RemoteCalls.SetTimePerTurn), [RemoteCallArg.Float(float.NaN)] },
        { nameof(RemoteCalls.SetEndGame), [RemoteCallArg.Int(0)] },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void ACallThatDoesNotFitTheCatalogue_IsNeitherSentNorRunHere(string name, RemoteCallArg[] args)
    {
        var client = new FakeRoomClient();
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        var call = RemoteCalls.Find(ViewIds.MatchController, name)!;
        var before = (match.Gm.countMoves, match.Gm.statusGame);

        match.Gm.NetworkView!.Send(call, args);

        // Other calls may have gone out while the match opened, so only this name is looked for.
        Assert.DoesNotContain(client.Sent, c => c.Name == name);
        Assert.Equal(before, (match.Gm.countMoves, match.Gm.statusGame));
        Assert.Contains(match.Runtime.Log.Lines, l => l.Message.StartsWith("Not sent: remote call " + name, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void ACallThatDoesNotFitTheCatalogue_IsDroppedOnArrival(string name, RemoteCallArg[] args)
    {
        var client = new FakeRoomClient();
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        var before = (match.Gm.countMoves, match.Gm.statusGame);

        client.Receive(ViewIds.MatchController, name, args);

        Assert.Equal(before, (match.Gm.countMoves, match.Gm.statusGame));
        Assert.Contains(match.Runtime.Log.Lines, l => l.Message.StartsWith("Dropped remote call " + name, StringComparison.Ordinal));
    }
}
