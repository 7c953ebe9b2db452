using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Scenes;
using Quorvalen.PlacementBench;

namespace Quorvalen.BotBench;

/// <summary>One whole match of the autoplay player against the bot, on the manual clock, as the headless program plays it.</summary>
internal static class BotMatchRun
{
    /// <summary>The frame of --fast.</summary>
    public const double FrameTime = 1.0 / 60.0;

    private const double GiveUpAfterSeconds = 3600;

    /// <summary>
    /// Plays one match, through <paramref name="service"/> or, without it, in a room of one; with <paramref name="level"/> the bot plays at that level from the switch on (it may still
    /// rise to 5 late in the match, as any bot does). Returns null when the match did not end within an hour of game time.
    /// </summary>
    public static BotMatchResult? Run(InMemoryRoomService? service, int seed, int? level)
    {
        var runtime = new GameRuntime(new InMemorySettingsStore(), seed) { BuildsDrawList = false };
        using var rooms = service?.CreateClient();
        var solo = rooms is null ? new SoloRoomClient() : null;
        IRoomClient client = rooms ?? (IRoomClient)solo!;
        runtime.Services.SetRoomClient(client);
        if (rooms is not null)
            runtime.AddDispatcher(rooms);
        // The player stays on the end panel: the bench stops there.
        runtime.Services.Set(new AutoPlaySettings { LookAtResultSeconds = float.MaxValue });
        PlayerProfile.Of(runtime).RunFirstRunSetupWithoutMenu(runtime.Random);
        // The match is measured, not the guide a first match opens with.
        PlayerProfile.Of(runtime).GuideSeen = true;
        GameScenes.RegisterAll(runtime);
        var host = new HeadlessHost(runtime, FrameTime);
        runtime.LoadSceneNow(GameScenes.GamePlay);

        var gm = runtime.Instances.Get<GameManager>()!;
        var drawnLevel = 0;
        var frames = 0L;
        while (gm.Result is null)
        {
            if (runtime.Time.Time > GiveUpAfterSeconds)
                return null;
            host.Step();
            frames++;
            if (frames == 1)
                solo?.Join();
            if (gm.isBot && drawnLevel == 0)
            {
                drawnLevel = gm.Bot.levelBot;
                if (level is { } forced)
                    gm.Bot.SetLevel(forced);
            }
        }

        return new BotMatchResult(level ?? drawnLevel, gm.Result == "lose", gm.numberTurnGame, gm.FoundByMe(), gm.FoundByOpponent(), runtime.Time.Time, frames);
    }
}
