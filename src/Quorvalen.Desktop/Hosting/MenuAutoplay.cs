using Quorvalen.Desktop.Ads;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// With --autoplay, works the menu as a player would, by pressing its controls on screen: closes an ad in
/// front, answers the name dialog (types a name when none is stored, else cancels), puts the rating prompt
/// off, and presses play once per visit; after <paramref name="matches"/> matches it quits through the quit dialog.
/// The match itself is played, and left for the menu at its end, by the game's own automatic player. Runs in the
/// frame's dispatch step, so its presses land in the same frame.
/// </summary>
public sealed class MenuAutoplay(GameRuntime runtime, string name, int? matches = null) : IFrameDispatcher
{
    /// <summary>Seconds between two actions, and after a scene opens, so every screen is seen before it is answered.</summary>
    public const double ActionGap = 0.6;

    private double nextActionAt;
    private Scene? scene;
    private bool playPressed;
    private int matchesPlayed;

    /// <summary>What the driver did, in order, for the log and for tests.</summary>
    public List<string> Actions { get; } = [];

    public void DispatchPending()
    {
        var now = runtime.Time.RealTime;
        if (runtime.Scenes.Active != scene)
        {
            if (scene?.Name == GameScenes.GamePlay)
                matchesPlayed++;
            scene = runtime.Scenes.Active;
            playPressed = false;
            nextActionAt = now + ActionGap;
        }

        if (now < nextActionAt)
            return;
        var action = NextAction();
        if (action is null)
            return;
        nextActionAt = now + ActionGap;
        Actions.Add(action);
        runtime.Log.Info("Autoplay: " + action);
    }

    private string? NextAction()
    {
        if (runtime.Scenes.Persistent.Roots.FirstOrDefault(r => r.GetComponent<HouseAdOverlay>() is not null)?.GetComponent<HouseAdOverlay>() is { } ads)
        {
            if (ads.InterstitialOpen)
                return Tap(ads.InterstitialClose.GameObject, "close the interstitial");
            if (ads.VideoPlaying)
                return Tap(ads.VideoClose.GameObject, "close the video");
        }

        if (scene?.Name != GameScenes.MainMenu || runtime.Instances.Get<MainMenuManager>() is not { } menu)
            return null;
        var done = matches is { } limit && matchesPlayed >= limit;
        if (menu.quitGameCanvas is { ActiveSelf: true })
            return done ? Tap(menu.quitGameCanvas.Find("Card/ButtonQuit"), "quit") : Tap(menu.quitGameCanvas.Find("Card/ButtonCancelQuit"), "stay in the game");
        if (menu.enterNameCanvas is { ActiveSelf: true } dialog)
        {
            var profile = PlayerProfile.Of(runtime);
            if (profile.NamePlayer.Length > 0)
                return Tap(dialog.Find("Card/ButtonCancel"), "keep the stored name");
            var field = dialog.GetComponent<EnterName>()?.nameTextInput;
            if (field is not null && field.Text != name)
            {
                field.Focus();
                for (var i = field.Text.Length; i > 0; i--)
                    runtime.Input.Enqueue(new InputEvent(InputEventKind.Backspace));
                foreach (var c in name)
                    runtime.Input.Enqueue(new InputEvent(InputEventKind.Character, default, c));
                return "type the name " + name;
            }

            return Tap(dialog.Find("Card/ButtonEnterName"), "confirm the name");
        }

        if (menu.rateGameCanvas is { ActiveSelf: true })
            return Tap(menu.rateGameCanvas.Find("Card/ButtonLaterRateGame"), "rate later");
        if (!menu.entryAnimation.IsEmpty || runtime.Time.TimeSinceSceneLoad < MainMenuManager.FadeSeconds || playPressed)
            return null;
        if (done)
        {
            runtime.Input.Enqueue(new InputEvent(InputEventKind.Escape));
            return $"after {matchesPlayed} matches, ask to quit";
        }

        playPressed = true;
        return Tap(menu.tapToPlay, "press play");
    }

    private string? Tap(GameObject? target, string what)
    {
        // A control shown since the last layout has no place on screen yet; it is pressed a frame later.
        if (target?.GetComponent<RectTransform>() is not { ScreenRect.Width: > 0 } rt)
            return null;
        var at = rt.ScreenRect.Center;
        runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, at));
        runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, at));
        return what;
    }
}
