/*
 * Runs a headless main menu session frame by frame and feeds it queued input events, to check that
 * nothing behind a house ad reacts while the ad is up. Both tests start a session, pick the ad
 * overlay out of the persistent scene's roots, show an ad, then alternate Enqueue with Frames.
 * Enqueue only queues an event, so frames have to run before an assert can see its effect.
 */
using Quorvalen.Desktop.Ads;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Desktop.Tests;

/// <summary>A house ad in front of the menu's name dialog holds the keyboard and the pointer until it closes.</summary>
public sealed class AdModalInputTests
{
    /// <summary>
    /// Sends the same typing and Enter twice: with the ad up they must change nothing, and once it
    /// is closed they must name the player. The second half shows that the first half's input would
    /// have worked without the ad.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhileAnAdIsUp_TypingAndPressesNeverReachTheNameDialogBehindIt(bool video)
    {
        using var service = new InMemoryRoomService();
        // No name yet: the menu opens with the name dialog and its field has the keyboard.
        var session = GameSession.Create(new LaunchOptions { Headless = true, Scene = GameScenes.MainMenu, Seed = 5 }, new InMemorySettingsStore(), out _, _ => service.CreateClient())!;
        var runtime = session.Runtime;
        session.Start();
        // Thirty frames are half a second of game time, in which the menu opens its dialog; Single
        // below throws if there is not exactly one.
        Frames(runtime, 30);
        var enterName = runtime.Scenes.Active.FindAll<EnterName>().Single();
        var field = enterName.nameTextInput!;
        Assert.True(field.IsFocused);
        Assert.True(enterName.enterNameCanvas!.ActiveSelf);

        var overlay = runtime.Scenes.Persistent.Roots.Select(r => r.GetComponent<HouseAdOverlay>()).Single(o => o is not null)!;
        if (video)
            overlay.PlayVideo(OtherGames.All[0], 5f, () => { }, () => { });
        else
            overlay.ShowInterstitial(OtherGames.All[0], () => { });
        Frames(runtime, 1);

        Type(runtime, "Ada");
        Enqueue(runtime, new InputEvent(InputEventKind.Enter));
        // A press where the dialog's confirm button lies, under the ad.
        var at = enterName.confirmButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Down and up share one point, so together they make a click on the button.
        Enqueue(runtime, new InputEvent(InputEventKind.PointerDown, at));
        Enqueue(runtime, new InputEvent(InputEventKind.PointerUp, at));
        Frames(runtime, 2);

        // The text must not reach the field, neither Enter nor the click may close the dialog, and
        // no name may be stored.
        Assert.Equal("", field.Text);
        Assert.True(enterName.enterNameCanvas.ActiveSelf);
        Assert.Equal("", PlayerProfile.Of(runtime).NamePlayer);

        var close = video ? overlay.VideoClose : overlay.InterstitialClose;
        var closeAt = close.GetComponent<RectTransform>()!.ScreenRect.Center;
        Enqueue(runtime, new InputEvent(InputEventKind.PointerDown, closeAt));
        Enqueue(runtime, new InputEvent(InputEventKind.PointerUp, closeAt));
        Frames(runtime, 2);
        Assert.False(overlay.InterstitialOpen || overlay.VideoPlaying);

        // The field behind kept the keyboard through the ad.
        Type(runtime, "Ada");
        // The field is not clicked again first, so the name can only arrive if focus stayed there.
        Enqueue(runtime, new InputEvent(InputEventKind.Enter));
        Frames(runtime, 2);
        Assert.Equal("Ada", PlayerProfile.Of(runtime).NamePlayer);
        Assert.False(enterName.enterNameCanvas.ActiveSelf);
    }

    private static void Type(GameRuntime runtime, string text)
    {
        foreach (var c in text)
            Enqueue(runtime, new InputEvent(InputEventKind.Character, default, c));
    }

    private static void Enqueue(GameRuntime runtime, InputEvent e) => runtime.Input.Enqueue(e);

    [Fact]
    public void WhileAnAdIsUp_TheKeyboardWalksOnlyItsButtons_AndEnterPressesTheSelectedOne()
    {
        using var service = new InMemoryRoomService();
        var settings = new InMemorySettingsStore();
        var session = GameSession.Create(new LaunchOptions { Headless = true, Scene = GameScenes.MainMenu, Seed = 5 }, settings, out _, _ => service.CreateClient())!;
        var runtime = session.Runtime;
        // Comes before Start so that the menu opens on a profile whose first-run setup is already
        // done.
        PlayerProfile.Of(runtime).RunFirstRunSetupWithoutMenu(runtime.Random);
        session.Start();
        Frames(runtime, 150);
        var overlay = runtime.Scenes.Persistent.Roots.Select(r => r.GetComponent<HouseAdOverlay>()).Single(o => o is not null)!;
        // Counting the calls, where a flag would do for one, also catches a close callback that
        // runs twice.
        var closed = 0;
        overlay.ShowInterstitial(OtherGames.All[0], () => closed++);
        Frames(runtime, 1);

        // Enter with nothing selected: the menu's play button behind the ad is not pressed.
        Enqueue(runtime, new InputEvent(InputEventKind.Enter));
        Frames(runtime, 1);
        Assert.True(overlay.InterstitialOpen);
        Assert.True(runtime.Instances.Get<MainMenuManager>()!.onceTime);

        var seen = new HashSet<UIButton>();
        // The set ignores a button met again when Tab comes round. A null selection passes the
        // cast but fails in the scene check below.
        for (var i = 0; i < 4; i++)
        {
            Enqueue(runtime, new InputEvent(InputEventKind.Tab));
            Frames(runtime, 1);
            seen.Add((UIButton)runtime.Ui.Selected!);
        }

        Assert.Contains(overlay.InterstitialClose, seen);
        // The ad's buttons belong to the persistent scene, so a button from another scene means
        // Tab reached the menu.
        Assert.All(seen, b => Assert.True(b.GameObject.Scene == runtime.Scenes.Persistent, b.GameObject.Name + " is behind the ad"));
        // The four Tabs may have ended on another of the ad's buttons; if the close button is
        // already selected, no Tab is sent.
        while (!ReferenceEquals(runtime.Ui.Selected, overlay.InterstitialClose))
        {
            Enqueue(runtime, new InputEvent(InputEventKind.Tab));
            Frames(runtime, 1);
        }

        Enqueue(runtime, new InputEvent(InputEventKind.Enter));
        Frames(runtime, 1);
        Assert.False(overlay.InterstitialOpen);
        Assert.Equal(1, closed);
        // Still true after the ad has closed: the Enter that pressed its close button did not
        // press play as well.
        Assert.True(runtime.Instances.Get<MainMenuManager>()!.onceTime);
    }

    /// <summary>
    /// Each step is a fixed 1/60 s, so game time depends on the count and not on the clock: 150
    /// frames are 2.5 s.
    /// </summary>
    private static void Frames(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.RunFrame(1.0 / 60.0);
    }
}
