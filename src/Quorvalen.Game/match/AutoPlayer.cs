using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Match;

/// <summary>
/// Plays the local side at a human pace through the same press path as a person: taps free cells of the
/// opponent's board, now and then asks for a help, sometimes withdraws a choice or ends the turn early, and at
/// the end of a match goes back to the menu, where it presses PLAY again; in a friend match (a code given) it
/// presses REMATCH instead while matches are left to play, and goes back only when no rematch comes. Taps are screen events, so the
/// interface gets them first.
/// </summary>
public sealed class AutoPlayer : Component
{
    private readonly List<Table> candidates = new(BoardModel.CellCount);
    private AutoPlaySettings settings = new();
    private float wait;
    private bool lookedAtEnd;
    private float giveUpJitter;

    private RandomSource Random => Runtime.RandomFor(RandomUse.AutoPlay);

    /// <summary>Adds a player to the scene being built when the engine's services ask for one.</summary>
    public static void AddIfAsked(GameRuntime runtime)
    {
        if (runtime.Services.Get<AutoPlaySettings>() is not null)
            new GameObject(runtime, "AutoPlayer").AddComponent<AutoPlayer>();
    }

    protected override void Awake()
    {
        settings = Runtime.Services.Get<AutoPlaySettings>() ?? settings;
        if (GameObject.Scene.Name == GameScenes.GamePlay && Runtime.Services.Get<PrivateMatch>() is { Round: > 1 } && Runtime.Services.Get<MenuAutoPlaySettings>() is { } menu)
            menu.Rematches++;
        // Spread apart, so that two copies that finish together do not search at the very same moment again.
        wait = NextDelay() * Random.Range(1f, 4f);
        giveUpJitter = Random.Range(0f, 4f);
    }

    protected override void Update()
    {
        wait -= Runtime.Time.DeltaTime;
        if (wait > 0)
            return;

        if (GameObject.Scene.Name == GameScenes.MainMenu)
        {
            if (TapNamed("PlayButton"))
                wait = float.MaxValue;
            return;
        }

        var gm = Runtime.Instances.Get<GameManager>();
        if (gm is null)
            return;

        // The guide before a first match is read page by page, as a person would.
        if (gm.howToPlay is { IsOpen: true, nextButton: { } next })
        {
            wait = NextDelay();
            Tap(next.GameObject);
            return;
        }
        if (gm.statusGame == StatusGame.SearchingForPlayer && gm.time >= settings.GiveUpSearchSeconds + giveUpJitter)
        {
            wait = NextDelay();
            if (gm.End.returnHomeCanvas is { ActiveSelf: true } dialog)
                Tap(dialog.Find("Card/YesButton"));
            else
                Runtime.Input.Enqueue(new InputEvent(InputEventKind.Escape));
            return;
        }

        if (gm.Notices.Notice is not null || gm.Result is not null)
        {
            wait = settings.LookAtResultSeconds;
            var shown = gm.Notices.Notice is not null ? gm.Notices.noticeUI : gm.isLose ? gm.End.loseUI : gm.End.winUI;
            if (lookedAtEnd && gm.Notices.Notice is null && WantsRematch(gm))
            {
                if (gm.Rematch.Agreement is { CanPress: true })
                    Tap(shown?.Find("RematchButton"));
                wait = NextDelay();
                return;
            }

            if (lookedAtEnd && Tap(shown?.Find(gm.Notices.Notice is not null ? "NoticeMenuButton" : "MenuButton")))
                wait = float.MaxValue;
            lookedAtEnd = true;
            return;
        }

        if (!gm.CanChooseNow)
            return;
        wait = NextDelay();
        Act(gm);
    }

    private void Act(GameManager gm)
    {
        if (gm.Helps.maxHelpInGame > 0 && Random.Range(0f, 1f) < settings.HelpChance && TapNamed("HelpButton"))
            return;

        candidates.Clear();
        foreach (var cell in gm.EnemyCells)
        {
            if (cell.chooseGO is not null && !cell.isChoosed)
                candidates.Add(cell);
        }

        if (candidates.Count > 0)
        {
            var roll = Random.Range(0f, 1f);
            if (roll < settings.EndTurnEarlyChance && TapNamed("EndTurnButton"))
                return;
            if (roll < settings.EndTurnEarlyChance + settings.WithdrawChance)
            {
                TapWorld(candidates[Random.Range(0, candidates.Count)]);
                return;
            }
        }

        candidates.Clear();
        foreach (var cell in gm.EnemyCells)
        {
            if (cell.IsPickable && cell.chooseGO is null)
                candidates.Add(cell);
        }

        if (candidates.Count > 0)
            TapWorld(candidates[Random.Range(0, candidates.Count)]);
    }

    // With a friend code and matches left, it waits for the rematch while one may still come.
    private bool WantsRematch(GameManager gm)
    {
        if (Runtime.Services.Get<FriendLaunch>() is null || gm.Rematch.Agreement is not { IsSettled: false } and not { State: RematchState.Agreed })
            return false;
        var menu = Runtime.Services.Get<MenuAutoPlaySettings>();
        return menu?.Matches is not { } limit || menu.MatchesPlayed + 1 < limit;
    }

    private float NextDelay() => Random.Range(settings.MinDelay, settings.MaxDelay);

    private void TapWorld(Table cell)
    {
        var p = cell.GameObject.Position;
        Tap(Runtime.Camera.WorldToScreen(new Vector2(p.X, p.Y), Runtime.ScreenWidth, Runtime.ScreenHeight));
    }

    private bool TapNamed(string name) => Tap(GameObject.Scene.FindByName(name));

    private bool Tap(GameObject? target)
    {
        if (target?.GetComponent<RectTransform>() is not { } rect || !target.ActiveInHierarchy)
            return false;
        Tap(rect.ScreenRect.Center);
        return true;
    }

    private void Tap(Vector2 screen)
    {
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, screen));
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, screen));
    }
}
