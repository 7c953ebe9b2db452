/*
 * Tests the menu's screen for playing with a friend by code. Opened brings up the screen, Type and
 * Key feed it input and run a frame, and the tests then look at the PrivateMatch service, which
 * holds the chosen room and is absent when there is none. A false onceTime on the menu shows that
 * play has started.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Tests.Menu;

public sealed class FriendScreenTests
{
    [Fact]
    public void TheScreenShowsANewCodeOfTheAlphabet_AndEnterWithNothingTypedPlaysThatCode()
    {
        var g = Opened();
        var screen = g.Menu.friendScreen!;
        var shown = screen.codeText!.Text;

        Assert.Equal(FriendCode.Length, shown.Length);
        Assert.All(shown, c => Assert.Contains(c, FriendCode.Alphabet));
        Assert.Equal(FriendScreen.PlayMineLabel, screen.playLabel!.Text);

        Key(g, InputEventKind.Enter);

        Assert.Equal(PrivateMatch.FriendPrefix + shown, g.Runtime.Services.Get<PrivateMatch>()!.RoomName);
        Assert.False(g.Menu.onceTime);
    }

    [Fact]
    public void ATypedCodeIsJoinedWithEnter_AndAPartialOneIsNot()
    {
        var g = Opened();
        var screen = g.Menu.friendScreen!;

        // The space is dropped and letters become capitals, so this counts as five characters, one
        // short of a code. The q typed next completes K7RM2Q.
        Type(g, "k7r m2");
        Assert.False(screen.playButton!.Interactable);
        Key(g, InputEventKind.Enter);
        Assert.Null(g.Runtime.Services.Get<PrivateMatch>());
        Assert.True(g.Menu.onceTime);

        Type(g, "q");
        Assert.True(screen.playButton.Interactable);
        Assert.Equal(FriendScreen.JoinLabel, screen.playLabel!.Text);
        Key(g, InputEventKind.Enter);

        var room = g.Runtime.Services.Get<PrivateMatch>()!;
        Assert.Equal("K7RM2Q", room.Code);
        Assert.Equal(1, room.Round);
        Assert.False(g.Menu.onceTime);
    }

    /// <summary>
    /// The private room is a runtime service and would outlive the scene, so the menu has to remove
    /// it when it opens.
    /// </summary>
    [Fact]
    public void TheMenuOpeningAgainForgetsThePrivateRoom_SoPlaySearchesAtRandom()
    {
        var g = Opened();
        Key(g, InputEventKind.Enter);
        Assert.NotNull(g.Runtime.Services.Get<PrivateMatch>());

        g.Runtime.LoadSceneNow(Scenes.GameScenes.MainMenu);
        g.Host.Step();

        Assert.Null(g.Runtime.Services.Get<PrivateMatch>());
    }

    [Fact]
    public void ACodeFromTheCommandLineIsPlayedOnce_AsIfTyped()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        // The launch code is set after the menu has opened and is taken in the next frame. Back in
        // the menu, nothing may start again, which shows that the code was used up.
        g.Runtime.Services.Set(new FriendLaunch("ABCDEF"));
        g.Host.Step();

        Assert.Equal("friend-ABCDEF", g.Runtime.Services.Get<PrivateMatch>()!.RoomName);
        Assert.False(g.Menu.onceTime);
        g.Host.RunFor(3);
        Assert.Equal(Scenes.GameScenes.GamePlay, g.Runtime.Scenes.Active.Name);

        g.Runtime.LoadSceneNow(Scenes.GameScenes.MainMenu);
        g.Host.RunFor(3);

        Assert.True(g.Menu.onceTime);
        Assert.Null(g.Runtime.Services.Get<PrivateMatch>());
    }

    private static MenuGame Opened()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        g.Press("PlayFriend");
        Assert.True(g.Menu.friendScreen!.IsOpen);
        return g;
    }

    private static void Type(MenuGame g, string text)
    {
        // All characters are queued first, and the single step then handles them in the same
        // frame.
        foreach (var c in text)
            g.Runtime.Input.Enqueue(new InputEvent(InputEventKind.Character, default, c));
        g.Host.Step();
    }

    private static void Key(MenuGame g, InputEventKind key)
    {
        // The key takes effect only in the frame that follows, so callers can check the result at
        // once.
        g.Host.PressKey(key);
        g.Host.Step();
    }
}
