/*
 * Drives the main menu's Play button through the pointer feed to settle which presses and releases
 * amount to a click. Each case scripts frames in terms of two named places, which the test turns
 * into screen positions once the menu is up. For every scripted frame it queues the source's
 * button events, has the feed pass the frame to the runtime's input, and then runs one game frame.
 * That order matters: the events must be queued before the feed takes them, and the input must be
 * in place before the game reads it.
 */
using System.Numerics;
using Quorvalen.Desktop.Ads;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Desktop.Input;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Desktop.Tests;

/// <summary>The window's pointer fed to the real main menu, frame by frame, with a scripted button source.</summary>
public sealed class PointerFeedTests
{
    private const string Play = "play";
    private const string Away = "away";

    /// <summary>One frame: where raylib samples the pointer, its sampled edges and focus, and the source's events.</summary>
    public sealed record Frame(string Sampled, bool Focused = true, bool Pressed = false, bool Released = false, params (bool Down, string At)[] Buttons);

    private sealed class ScriptedButtons : IPointerButtonSource
    {
        public List<PointerButtonEvent> Next { get; } = [];

        /// <summary>
        /// Hands each event over once: the list is cleared after the copy, so a later call without
        /// new events adds nothing.
        /// </summary>
        public void TakeButtonEvents(List<PointerButtonEvent> into)
        {
            into.AddRange(Next);
            Next.Clear();
        }
    }

    /// <summary>
    /// The columns are a label, whether the feed gets a button source, the scripted frames, and
    /// whether Play must count as pressed at the end.
    /// </summary>
    public static TheoryData<string, bool, Frame[], bool> Cases => new()
    {
        // The sampled pointer still lags where the move went: the press and release are placed by their own positions.
        { "move and quick click in one frame", true, [new(Away), new(Away, Buttons: [(true, Play), (false, Play)])], true },
        { "press on the button, drag off, release, all in one frame", true, [new(Away), new(Away, Buttons: [(true, Play), (false, Away)])], false },
        { "press on the button, release off it a frame later", true, [new(Play, Buttons: [(true, Play)]), new(Away, Buttons: [(false, Away)])], false },
        { "the window loses focus mid-press", true, [new(Play, Buttons: [(true, Play)]), new(Play, Focused: false), new(Play, Focused: false, Buttons: [(false, Play)])], false },
        { "once the source has reported, sampled edges are ignored", true, [new(Away, Buttons: [(true, Away), (false, Away)]), new(Play, Pressed: true), new(Play, Released: true)], false },
        { "a source never heard from leaves the sampled edges to serve", true, [new(Play, Pressed: true), new(Play, Released: true)], true },
        { "without a source: sampled press and release", false, [new(Play, Pressed: true), new(Play, Released: true)], true },
        // Losing focus releases the button in the sampled state; that release is no click.
        { "without a source: focus lost mid-press", false, [new(Play, Pressed: true), new(Play, Focused: false, Released: true)], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheMenusPlayButton(string name, bool withSource, Frame[] frames, bool playPressed)
    {
        // The name just labels the case in the test report; the discard marks it as deliberately
        // unused.
        _ = name;
        using var service = new InMemoryRoomService();
        var store = new InMemorySettingsStore();
        var profile = PlayerProfile.Of(new GameRuntime(store));
        (profile.FirstCreateDatabase, profile.Elo, profile.NamePlayer, profile.FirstEntername) = (true, 1000, "Ada", true);
        var session = GameSession.Create(new LaunchOptions { Headless = true, Scene = GameScenes.MainMenu, Seed = 3, Ads = AdsMode.Off }, store, out _, _ => service.CreateClient())!;
        var runtime = session.Runtime;
        runtime.BuildsDrawList = false;
        session.Start();
        // Half a second of game time lets the menu settle before the button's rectangle is read.
        Frames(runtime, 30);
        var menu = runtime.Instances.Get<MainMenuManager>()!;
        var at = new Dictionary<string, Vector2>
        {
            [Play] = menu.tapToPlay!.GetComponent<RectTransform>()!.ScreenRect.Center,
            [Away] = new Vector2(runtime.ScreenWidth - 5, runtime.ScreenHeight / 2f),
        };
        // Away must hit no UI element, or a release there could be handled by something other than
        // empty space.
        Assert.Null(runtime.Ui.HitTest(at[Away]));

        var source = new ScriptedButtons();
        // With null in place of a source, the feed has just the sampled edges to go by.
        var feed = new PointerFeed(withSource ? source : null);
        foreach (var f in frames)
        {
            source.Next.AddRange(f.Buttons.Select(b => new PointerButtonEvent(b.Down, at[b.At])));
            feed.Feed(runtime.Input, new PointerFrame(at[f.Sampled], f.Pressed, f.Released, f.Focused));
            Frames(runtime, 1);
        }

        Frames(runtime, 2);
        // The flag onceTime turns false once Play has been pressed, hence the negation.
        Assert.Equal(playPressed, !menu.onceTime);
        // Whatever the case, a press broken off by dragging away or losing focus included, the
        // button must not stay held down.
        Assert.False(menu.tapToPlay.GetComponent<UIButton>()!.IsPressed);
    }

    private static void Frames(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.RunFrame(1.0 / 60.0);
    }
}
