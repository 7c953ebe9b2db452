/*
 * Drives a headless match scene with key presses and checks what Escape and Enter do on the screen
 * that is on top. Each test opens the scene over a fake room client, runs a frame, then stages a
 * state through Arrange, SetEndGame or an event raised on the client. Keys go through one helper
 * that presses and runs a frame, so a key has been handled when the helper returns. The effect is
 * read from the active scene's name, the leave dialog's ActiveSelf and, where leaving has a price,
 * the stored profile.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Match;

public sealed class MatchKeysTests
{
    private static string Text(GameObject o) => o.GetComponent<UIText>()!.Text;

    /// <summary>
    /// The frame after the press gives the scene its chance to handle the key. Callers that expect
    /// a change of scene run a further frame themselves.
    /// </summary>
    private static void Key(MatchScene match, InputEventKind key)
    {
        match.Host.PressKey(key);
        match.Host.Step();
    }

    // Each screen of the match brought up, then Escape: the row of that screen acts, and only it.
    [Theory]
    [InlineData("how to play", "how to play", "guide closed")]
    [InlineData("notice", "notice", "menu")]
    [InlineData("leave dialog", "leave dialog", "dialog closed")]
    [InlineData("result", "result", "menu")]
    [InlineData("not counted", "notice", "menu")]
    [InlineData("ending", "ending", "nothing")]
    [InlineData("searching", "match", "dialog open")]
    [InlineData("playing", "match", "dialog open")]
    public void EscapeDoesWhatTheScreenOnTopSays(string screen, string row, string outcome)
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        // Open marks the guide as seen before it runs this lambda, so the value set here wins.
        // Only the "how to play" case starts with the guide unseen.
        var match = MatchScene.Open(p => p.GuideSeen = screen != "how to play", client);
        match.Host.Step();
        var gm = match.Gm;
        switch (screen)
        {
            case "notice":
                gm.Arrange(status: StatusGame.Playing, started: true);
                client.RaiseDisconnected(RoomDisconnectCause.ConnectionLost);
                break;
            case "leave dialog":
                gm.Arrange(status: StatusGame.Playing, started: true);
                Key(match, InputEventKind.Escape);
                break;
            case "result":
                // Two seconds are enough for the end panel to come up. The "ending" case makes the
                // same call without the wait, so it catches the gap before the panel, where Escape
                // must do nothing.
                gm.SetEndGame();
                match.Host.RunFor(2);
                break;
            case "ending":
                gm.SetEndGame();
                break;
            case "not counted":
                // The expected row here is "notice", not one of its own: the notice shown over the
                // uncounted match is what Escape answers to.
                gm.Arrange(status: StatusGame.Playing, started: true);
                gm.RefereeNotCounted();
                gm.Notices.ShowNotCounted("The room service lost the match.");
                break;
            case "searching":
                gm.Arrange(status: StatusGame.SearchingForPlayer);
                break;
            case "playing":
                gm.Arrange(status: StatusGame.Playing, started: true);
                break;
        }

        // The staged state gets a frame to reach the screen, and the row is read before the key
        // because Escape may close that very screen.
        match.Host.Step();
        Assert.Equal(row, MatchBackKey.RowFor(gm).Screen);
        Key(match, InputEventKind.Escape);
        match.Host.Step();

        var inMenu = match.Runtime.Scenes.Active.Name == GameScenes.MainMenu;
        Assert.Equal(outcome == "menu", inMenu);
        // In the menu the match scene is no longer active, so the dialog and guide checks below
        // apply only to outcomes that stay in the match.
        if (inMenu)
            return;
        // In the "leave dialog" case an earlier Escape opened the dialog, so finding it closed
        // here shows that the second one shut it. For "guide closed" and "nothing" the dialog must
        // not have opened at all.
        Assert.Equal(outcome == "dialog open", gm.End.returnHomeCanvas!.ActiveSelf);
        Assert.False(gm.howToPlay!.IsOpen);
    }

    // What the dialog says leaving costs, and that it goes by itself once that changes, so nobody leaves on a cost unread.
    [Fact]
    public void TheLeaveDialogSaysWhatLeavingCosts_AndClosesWhenThatChanges()
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        var gm = match.Gm;
        var dialog = gm.End.returnHomeCanvas!;
        var body = dialog.Find("Card/Body")!;
        gm.Arrange(status: StatusGame.SearchingForPlayer);
        Key(match, InputEventKind.Escape);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal("Nothing is lost before the first turn.", Text(body));
        Assert.Equal(("LEAVE", "STAY"), (Text(dialog.Find("Card/YesButton/Label")!), Text(dialog.Find("Card/NoButton/Label")!)));

        // The move from searching to playing raises the price of leaving while the dialog is open,
        // so one frame later it must be gone. Only a new Escape brings it back, with the new text.
        gm.Arrange(status: StatusGame.Playing, started: true);
        match.Host.Step();
        Assert.False(dialog.ActiveSelf);

        Key(match, InputEventKind.Escape);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal("Leaving counts as a loss: -15.", Text(body));

        // Enter presses STAY; the match goes on.
        Key(match, InputEventKind.Enter);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(GameScenes.GamePlay, match.Runtime.Scenes.Active.Name);

        // LEAVE costs what it said.
        Key(match, InputEventKind.Escape);
        match.Host.Press("YesButton");
        match.Host.Step(2);
        Assert.Equal(GameScenes.MainMenu, match.Runtime.Scenes.Active.Name);
        // 985 is 1000 less the 15 the dialog named, and the leave is entered as one loss.
        Assert.Equal((985, 1), (match.Profile.Elo, match.Profile.Lose));
    }

    [Theory]
    [InlineData("result")]
    [InlineData("notice")]
    public void EnterOnTheEndPanelOrANotice_PressesMainMenu(string screen)
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        if (screen == "result")
        {
            match.Gm.SetEndGame();
            match.Host.RunFor(2);
            // Proves the result is in before Enter is pressed; without it the key could fall in
            // the gap before the panel.
            Assert.NotNull(match.Gm.Result);
        }
        else
        {
            match.Gm.Arrange(status: StatusGame.Playing, started: true);
            client.RaiseDisconnected(RoomDisconnectCause.ServerShutdown);
            match.Host.Step();
        }

        Key(match, InputEventKind.Enter);
        match.Host.Step();
        Assert.Equal(GameScenes.MainMenu, match.Runtime.Scenes.Active.Name);
    }
}
