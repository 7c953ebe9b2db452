using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Menu;

/// <summary>
/// The automatic player's hand in the menu, pressing its controls on screen as a person would: answers the name
/// dialog (types a name when none is stored, else keeps it), puts the rating prompt off, and presses play once a
/// visit (with a friend code, PLAY A FRIEND, where it types the code and presses Enter); after the asked number of
/// matches, rematches included, it quits through the quit dialog. The match itself is played by
/// <see cref="AutoPlayer"/>, which also comes back here at its end.
/// </summary>
public sealed class MenuAutoPlayer : Component
{
    private MenuAutoPlaySettings settings = new();
    private float wait;
    private bool playPressed;

    /// <summary>What it did, in order.</summary>
    public List<string> Actions { get; } = [];

    /// <summary>Adds one to the menu being built when the engine's services ask for automatic play.</summary>
    public static void AddIfAsked(GameRuntime runtime)
    {
        if (runtime.Services.Get<MenuAutoPlaySettings>() is null && runtime.Services.Get<AutoPlaySettings>() is null)
            return;
        if (runtime.Services.Get<MenuAutoPlaySettings>() is null)
            runtime.Services.Set(new MenuAutoPlaySettings());
        new GameObject(runtime, "MenuAutoPlayer").AddComponent<MenuAutoPlayer>();
    }

    private int MatchesPlayed => settings.MatchesPlayed;

    protected override void Start()
    {
        settings = Runtime.Services.Get<MenuAutoPlaySettings>() ?? settings;
        settings.MenuVisits++;
        wait = settings.ActionGap;
    }

    protected override void Update()
    {
        wait -= Runtime.Time.DeltaTime;
        if (wait > 0 || Runtime.Instances.Get<MainMenuManager>() is not { } menu)
            return;
        if (NextAction(menu) is { } action)
        {
            Actions.Add(action);
            Runtime.Log.Info("Autoplay: " + action);
            wait = settings.ActionGap;
        }
    }

    private string? NextAction(MainMenuManager menu)
    {
        var done = settings.Matches is { } limit && MatchesPlayed >= limit;
        if (menu.quitGameCanvas is { ActiveSelf: true } quit)
            return done ? Tap(quit.Find("Card/ButtonQuit"), "quit") : Tap(quit.Find("Card/ButtonCancelQuit"), "stay in the game");
        if (menu.enterNameCanvas is { ActiveSelf: true } dialog)
            return AnswerName(dialog);
        if (menu.rateGameCanvas is { ActiveSelf: true } rate)
            return Tap(rate.Find("Card/ButtonLaterRateGame"), "rate later");
        if (menu.friendScreen is { IsOpen: true } friend && !playPressed)
            return EnterFriendCode(friend);
        if (!menu.entryAnimation.IsEmpty || Runtime.Time.TimeSinceSceneLoad < MainMenuManager.FadeSeconds || playPressed)
            return null;
        if (done)
        {
            Runtime.Input.Enqueue(new InputEvent(InputEventKind.Escape));
            return $"after {MatchesPlayed} matches, ask to quit";
        }

        if (Runtime.Services.Get<FriendLaunch>() is not null)
            return Tap(menu.GameObject.Scene.FindByName("PlayFriend"), "open the friend screen");
        var pressed = Tap(menu.tapToPlay, "press play");
        playPressed = pressed is not null;
        return pressed;
    }

    private string? EnterFriendCode(FriendScreen friend)
    {
        if (Runtime.Services.Get<FriendLaunch>() is not { } launch || friend.codeInput is not { } field)
            return Tap(friend.GameObject.Find("Card/ButtonBack"), "leave the friend screen");
        if (field.Text != launch.Code)
        {
            field.Focus();
            for (var i = field.Text.Length; i > 0; i--)
                Runtime.Input.Enqueue(new InputEvent(InputEventKind.Backspace));
            foreach (var c in launch.Code)
                Runtime.Input.Enqueue(new InputEvent(InputEventKind.Character, default, c));
            return "type the friend code " + launch.Code;
        }

        Runtime.Input.Enqueue(new InputEvent(InputEventKind.Enter));
        playPressed = true;
        return "press Enter to join the friend";
    }

    private string? AnswerName(GameObject dialog)
    {
        if (PlayerProfile.Of(Runtime).NamePlayer.Length > 0)
            return Tap(dialog.Find("Card/ButtonCancel"), "keep the stored name");
        var field = dialog.GetComponent<EnterName>()?.nameTextInput;
        if (field is null || field.Text == settings.Name)
            return Tap(dialog.Find("Card/ButtonEnterName"), "confirm the name");
        field.Focus();
        for (var i = field.Text.Length; i > 0; i--)
            Runtime.Input.Enqueue(new InputEvent(InputEventKind.Backspace));
        foreach (var c in settings.Name)
            Runtime.Input.Enqueue(new InputEvent(InputEventKind.Character, default, c));
        return "type the name " + settings.Name;
    }

    private string? Tap(GameObject? target, string what)
    {
        // A control shown since the last layout has no place on screen yet; it is pressed a little later.
        if (target?.GetComponent<RectTransform>() is not { ScreenRect.Width: > 0 } rt || !target.ActiveInHierarchy)
            return null;
        var at = rt.ScreenRect.Center;
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, at));
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, at));
        return what;
    }
}
