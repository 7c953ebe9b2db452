/*
 * Runs whole headless sessions and checks the JSON report they leave behind. The usual path is
 * launch options into GameSession.Create, the session into HeadlessRunner.Run, then the report
 * file parsed and its fields compared; the run has to finish before the file is read. Options that
 * cannot work are expected to fail in Create, with a null session and an error text. The remaining
 * tests skip the session: they build a RunReport directly from contributors, or feed window states
 * to a PauseTracker.
 */
using System.Text.Json;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Desktop.Reporting;
using Quorvalen.Engine;
using Quorvalen.Game.Rooms.InMemory;

namespace Quorvalen.Desktop.Tests;

public sealed class HostingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case writes its report
    /// into a fresh folder and theory rows that reuse a file name cannot read each other's output.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("quorvalen-host-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void FastHeadlessRunStopsAtTheGameTimeAndReportsTheScene()
    {
        // The "out" folder is not created here, so the run itself has to create missing parent
        // folders before it can write the report.
        var report = Path.Combine(dir, "out", "r.json");
        var options = new LaunchOptions { Scene = "GamePlayScene", Headless = true, Fast = true, QuitAfter = 0.5, Report = report, Seed = 7 };
        using var rooms = new InMemoryRoomService();
        // The clock jumps 2.5 s at each timestamp read, so the wallTime of exactly 2.5 asserted
        // below means the two readings it is taken from follow each other directly. One more read
        // between them would make it 5.
        var wall = new SteppingClock(TimeSpan.FromSeconds(2.5));
        // Create returns null when it refuses the options, and says why in the out parameter; the
        // null-forgiving mark relies on these options being accepted.
        var session = GameSession.Create(options, new InMemorySettingsStore(), out var error, _ => rooms.CreateClient(), wall)!;
        Assert.Null(error);

        Assert.Equal(ExitCodes.Ok, new HeadlessRunner(session).Run());

        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = json.RootElement;
        Assert.Equal("GamePlayScene", root.GetProperty("scene").GetString());
        // Half a second at 60 frames a second is 30 frames; the range leaves room for one more,
        // about 0.517 s, which also fits the gameTime limit of 0.52.
        Assert.InRange(root.GetProperty("frames").GetInt64(), 30, 31);
        Assert.InRange(root.GetProperty("gameTime").GetDouble(), 0.5, 0.52);
        // Under --fast the game's unscaled clock runs with the frames; the wall clock says how long the run took.
        Assert.Equal(root.GetProperty("gameTime").GetDouble(), root.GetProperty("realTime").GetDouble());
        Assert.Equal(2.5, root.GetProperty("wallTime").GetDouble());
        Assert.Equal(7, root.GetProperty("seed").GetInt32());
        Assert.Equal("quitAfter", root.GetProperty("ending").GetString());

        // Started straight in the match, the first-run set-up ran before it, and the room and match fields are there.
        Assert.Equal(1000, root.GetProperty("profile").GetProperty("Elo").GetInt32());
        Assert.StartsWith("PLAYER#", root.GetProperty("profile").GetProperty("NamePlayer").GetString());
        Assert.True(root.GetProperty("inRoom").GetBoolean());
        Assert.Equal(1, root.GetProperty("roomPlayers").GetInt32());
        Assert.Equal("SearchingForPlayer", root.GetProperty("statusGame").GetString());
        Assert.False(root.GetProperty("isBot").GetBoolean());
        // GetProperty throws when a name is missing, so this asks for more than "no bot yet": the
        // field has to be written, with an explicit JSON null. The same holds for "result" below.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("botName").ValueKind);
        Assert.Equal(3, root.GetProperty("maxHelpInGame").GetInt32());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("result").ValueKind);
        Assert.Equal(0, root.GetProperty("foundByMe").GetInt32());
        Assert.Equal(3, root.GetProperty("countMoves").GetInt32());
        Assert.False(root.GetProperty("isLose").GetBoolean());
    }

    [Fact]
    public void AloneInTheRoom_TheRunMeetsTheBot_AndTheReportNamesIt()
    {
        var report = Path.Combine(dir, "bot.json");
        // The bot joins after 15 to 20 s of game time, so 25 s leaves at least 5 s for the match
        // to start. A QuitAfter below 20 could end the run before the bot arrives, depending on
        // the seed.
        var options = new LaunchOptions { Headless = true, Fast = true, QuitAfter = 25, Report = report, Seed = 11, Scene = "GamePlayScene" };
        // The room service belongs to this test alone and has one client, so no second player can
        // take the place the bot is meant to fill.
        using var rooms = new InMemoryRoomService();
        var session = GameSession.Create(options, new InMemorySettingsStore(), out _, _ => rooms.CreateClient())!;

        Assert.Equal(ExitCodes.Ok, new HeadlessRunner(session).Run());

        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = json.RootElement;
        Assert.True(root.GetProperty("isBot").GetBoolean());
        Assert.InRange(root.GetProperty("levelBot").GetInt32(), 1, 5);
        Assert.False(string.IsNullOrEmpty(root.GetProperty("botName").GetString()));
        Assert.True(root.GetProperty("isStartGame").GetBoolean());
        // The opponent's board is set up as soon as the match starts. The same number, 26, is what
        // the winner has found at the end of the finished match tested below.
        Assert.Equal(26, root.GetProperty("enemyCoveredCells").GetInt32());
    }

    [Fact]
    public void AFastRunWithNoServerGiven_PlaysOnRoomsOfItsOwn_AndMeetsTheBot()
    {
        var report = Path.Combine(dir, "own.json");
        var options = new LaunchOptions { Headless = true, Fast = true, QuitAfter = 25, Report = report, Seed = 5, Scene = "GamePlayScene" };
        // No client factory is passed here, unlike in the tests around it, so Create has to choose
        // the rooms by itself. The log is then the evidence of which choice it made.
        var session = GameSession.Create(options, new InMemorySettingsStore(), out _)!;

        Assert.Equal(ExitCodes.Ok, new HeadlessRunner(session).Run());

        // It neither looked for nor served a room server that other programs on the machine could share.
        Assert.True(session.Runtime.Log.Contains("rooms of this program's own"));
        Assert.False(session.Runtime.Log.Contains("found a room server") || session.Runtime.Log.Contains("hosting one at"));
        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        Assert.True(json.RootElement.GetProperty("isBot").GetBoolean());
        Assert.Equal(1, json.RootElement.GetProperty("roomPlayers").GetInt32());
    }

    [Fact]
    public void AfterTheLastOfItsMatches_TheReportWrittenFromTheMenuKeepsThatMatchsEnd()
    {
        var report = Path.Combine(dir, "matches.json");
        // Matches = 1 is what should end this run. QuitAfter is only an upper limit of 900 s of
        // game time, and reaching it would show as the ending "quitAfter" instead of "gameQuit".
        var options = new LaunchOptions { Headless = true, Fast = true, Autoplay = true, Matches = 1, QuitAfter = 900, Report = report, Seed = 9, Ads = Ads.AdsMode.Off };
        using var rooms = new InMemoryRoomService();
        var session = GameSession.Create(options, new InMemorySettingsStore(), out _, _ => rooms.CreateClient())!;

        Assert.Equal(ExitCodes.Ok, new HeadlessRunner(session).Run());

        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = json.RootElement;
        // The run ended in the menu, by the quit the last match led to; the match's fields are those it ended with.
        Assert.Equal("gameQuit", root.GetProperty("ending").GetString());
        Assert.Equal("MainMenuScene", root.GetProperty("scene").GetString());
        var result = root.GetProperty("result").GetString();
        // Either outcome is accepted, and the checks after it pick their field by the result: a
        // win looks at foundByMe, "victory" and Win, a loss at foundByOpponent, "defeat" and Lose.
        Assert.Contains(result, new[] { "win", "lose" });
        Assert.Equal("EndGame", root.GetProperty("statusGame").GetString());
        Assert.Equal(result == "lose", root.GetProperty("isLose").GetBoolean());
        Assert.True(root.GetProperty("isBot").GetBoolean());
        Assert.Equal(26, root.GetProperty(result == "win" ? "foundByMe" : "foundByOpponent").GetInt32());
        var sounds = root.GetProperty("sounds");
        Assert.Equal(1, sounds.GetProperty(result == "win" ? "victory" : "defeat").GetInt32());
        Assert.True(sounds.GetProperty("pick").GetInt32() > 0);
        // The profile is the stored one at the end of the run, the match counted in it.
        Assert.Equal(1, root.GetProperty("profile").GetProperty(result == "win" ? "Win" : "Lose").GetInt32());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("MainMenuScene")]
    [InlineData("GamePlayScene")]
    public void Autoplay_PlaysAsManyMatchesAsAsked_WhateverSceneTheRunOpensIn(string? scene)
    {
        var report = Path.Combine(dir, "two.json");
        // A null scene opens on the splash and a named one opens there directly, so the three rows
        // reach their first match by different routes. A match counted twice or left out on one of
        // them would make Win + Lose differ from 2.
        var options = new LaunchOptions { Headless = true, Fast = true, Autoplay = true, Matches = 2, QuitAfter = 1800, Scene = scene, Report = report, Seed = 5, Ads = Ads.AdsMode.Off };
        using var rooms = new InMemoryRoomService();
        var session = GameSession.Create(options, new InMemorySettingsStore(), out _, _ => rooms.CreateClient())!;

        Assert.Equal(ExitCodes.Ok, new HeadlessRunner(session).Run());

        // Quit by the autoplayer after its matches, not by the time limit; each match counted once in the profile.
        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = json.RootElement;
        Assert.Equal("gameQuit", root.GetProperty("ending").GetString());
        var profile = root.GetProperty("profile");
        Assert.Equal(2, profile.GetProperty("Win").GetInt32() + profile.GetProperty("Lose").GetInt32());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("under-a-file")]
    public void AReportThatCannotBeWritten_IsRefusedBeforeTheRunStarts(string kind)
    {
        var blocker = Path.Combine(dir, "plain-file");
        File.WriteAllText(blocker, "x");
        // Both paths fail whatever the user's rights are: one names an existing folder where a
        // file has to go, the other needs a folder where a plain file already stands.
        var path = kind == "folder" ? dir : Path.Combine(blocker, "r.json");
        // Run is never called: the path has to be tried inside Create, so that a long run does not
        // end with its report lost.
        var session = GameSession.Create(new LaunchOptions { Headless = true, Report = path }, new InMemorySettingsStore(), out var error);
        Assert.Null(session);
        Assert.Contains("cannot write the report", error);
    }

    [Fact]
    public void APlainStartShowsTheSplashThenTheMenuWithItsLabelsAndTheAdState()
    {
        var report = Path.Combine(dir, "menu.json");
        var options = new LaunchOptions { Headless = true, Fast = true, QuitAfter = 5, Report = report, Seed = 7 };
        using var rooms = new InMemoryRoomService();
        var session = GameSession.Create(options, new InMemorySettingsStore(), out _, _ => rooms.CreateClient())!;
        Assert.Equal("Splash", session.StartScene);

        Assert.Equal(ExitCodes.Ok, new HeadlessRunner(session).Run());

        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = json.RootElement;
        Assert.Equal("MainMenuScene", root.GetProperty("scene").GetString());
        var labels = root.GetProperty("menuLabels");
        Assert.Equal("30", labels.GetProperty("currentHelp").GetString());
        // After a plain start the name is still empty, both in the label and in the profile below,
        // whereas a start straight in GamePlayScene already has a PLAYER# name.
        Assert.Equal("", labels.GetProperty("namePlayer").GetString());
        Assert.Equal("1000(+0)", labels.GetProperty("elo").GetString());
        Assert.Equal("0 - 0", labels.GetProperty("winLose").GetString());
        // The house client loads within 1.2 s; the quit notice clears the stored markers, not the loaded ads.
        var ads = root.GetProperty("adState");
        Assert.True(ads.GetProperty("client").GetBoolean());
        Assert.True(ads.GetProperty("banner").GetBoolean());
        Assert.True(ads.GetProperty("interstitialLoaded").GetBoolean());
        Assert.True(ads.GetProperty("rewardedVideoLoaded").GetBoolean());
        Assert.Equal("", root.GetProperty("profile").GetProperty("RequestRewardAds").GetString());
        Assert.Equal("", root.GetProperty("profile").GetProperty("NamePlayer").GetString());
        // No button was pressed and nothing told: every sound is listed, none played, and nothing was heard.
        var sounds = root.GetProperty("sounds");
        // Sounds that were not played are listed with 0, so this count follows the set of sounds
        // the report knows and has to change along with it.
        Assert.Equal(12, sounds.EnumerateObject().Count());
        Assert.All(sounds.EnumerateObject(), s => Assert.Equal(0, s.Value.GetInt32()));
        Assert.Equal("silent", root.GetProperty("soundOutput").GetString());
    }

    [Fact]
    public void TheReportCountsEachSoundPlayed_HeardOrNot()
    {
        var report = Path.Combine(dir, "sounds.json");
        var options = new LaunchOptions { Headless = true, Fast = true, QuitAfter = 1, Report = report, Seed = 7, Scene = "MainMenuScene", Ads = Ads.AdsMode.Off };
        using var rooms = new InMemoryRoomService();
        var session = GameSession.Create(options, new InMemorySettingsStore(), out _, _ => rooms.CreateClient())!;
        // Muting comes before the plays, so the counts below can only be right if a play is
        // counted regardless of whether it is heard.
        session.Runtime.Services.Get<ISoundPlayer>()!.Muted = true;
        // The sounds are played before the run starts, so their counts have to be kept with the
        // session's runtime and survive into the report. In the menu, with no autoplay, the run
        // adds none of its own.
        for (var i = 0; i < 3; i++)
            Quorvalen.Game.Sound.GameAudio.Play(session.Runtime, Quorvalen.Game.Sound.GameSound.Hit);
        Quorvalen.Game.Sound.GameAudio.Play(session.Runtime, Quorvalen.Game.Sound.GameSound.Victory);

        Assert.Equal(ExitCodes.Ok, new HeadlessRunner(session).Run());

        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var sounds = json.RootElement.GetProperty("sounds");
        Assert.Equal(3, sounds.GetProperty("hit").GetInt32());
        Assert.Equal(1, sounds.GetProperty("victory").GetInt32());
        Assert.Equal(0, sounds.GetProperty("miss").GetInt32());
    }

    [Fact]
    public void AnUnknownSceneIsRefusedAndTheKnownOnesNamed()
    {
        var session = GameSession.Create(new LaunchOptions { Scene = "NoSuchScene" }, new InMemorySettingsStore(), out var error);
        Assert.Null(session);
        // The message has to repeat the rejected name and also offer valid ones, so that a
        // mistyped option can be put right from the error alone.
        Assert.Contains("NoSuchScene", error);
        Assert.Contains("GamePlayScene", error);
    }

    [Fact]
    public void ContributorsAddTheirFieldsAfterTheCoreOnes()
    {
        var rt = new GameRuntime(seed: 3);
        var report = new RunReport().Add(new CoreReportContributor()).Add(new FixedField("match", "won"));

        using var json = JsonDocument.Parse(report.Build(rt, RunEnding.GameQuit));
        // EnumerateObject yields properties in document order, so the comparison below checks the
        // order of the fields as well as their names. Adding, renaming or moving a core field
        // breaks it.
        var names = json.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["scene", "frames", "gameTime", "realTime", "wallTime", "serverWaitTime", "seed", "ending", "match"], names);
        Assert.Equal("won", json.RootElement.GetProperty("match").GetString());
        Assert.Equal("gameQuit", json.RootElement.GetProperty("ending").GetString());
    }

    [Fact]
    public void TheGamesFieldsAreWrittenAsTheSerializerWritesThem()
    {
        // The values cover null, bool, int, a long beyond the int range (1L << 40 is
        // 1099511627776), nested dictionaries of three value types, and an array. The text holds
        // quotes, angle brackets, an ampersand, a plus and non-ASCII letters, which the default
        // JSON encoder escapes.
        var fields = new Dictionary<string, object?>
        {
            ["text"] = "a \"quoted\" <name> & more: ü 名 +1",
            ["none"] = null,
            ["yes"] = true,
            ["count"] = -42,
            ["big"] = 1L << 40,
            ["profile"] = new Dictionary<string, object> { ["Elo"] = 1000, ["NamePlayer"] = "PLAYER#1", ["Empty"] = "" },
            ["flags"] = new Dictionary<string, bool> { ["banner"] = false },
            ["labels"] = new Dictionary<string, string> { ["elo"] = "1000(+0)" },
            ["other"] = new[] { 1.5, 2.0 },
        };
        var report = new RunReport().Add(new FieldsReportContributor((f, _) =>
        {
            // Copying in the dictionary's own order matters, since the final comparison is on the
            // full text and a different field order would fail it.
            foreach (var (k, v) in fields)
                f[k] = v;
        }));

        var written = report.Build(new GameRuntime(seed: 1), RunEnding.GameQuit);

        using var expected = new MemoryStream();
        // The writer buffers its output, so it is disposed at the end of this block, before the
        // stream is read; otherwise the expected text could be cut short. Indentation has to match
        // the report's too, as white space is compared.
        using (var w = new Utf8JsonWriter(expected, new JsonWriterOptions { Indented = true }))
            JsonSerializer.Serialize(w, fields);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected.ToArray()), System.Text.Encoding.UTF8.GetString(written));
    }

    [Theory]
    [InlineData("focused unfocused focused", "- pause resume")]
    [InlineData("focused focused unfocused unfocused", "- - pause -")]
    [InlineData("unfocused unfocused focused unfocused", "- - - pause")]
    public void FocusChangesGiveOneNoticePerChange(string states, string notices)
    {
        // Update answers true for pause, false for resume and null for no notice. A window that
        // has not yet had focus gives no pause: in the third row the two leading "unfocused"
        // states yield nothing, and only losing focus after gaining it does.
        var tracker = new PauseTracker();
        // Select is lazy and the tracker keeps state between calls, so the sequence may be walked
        // only once, as string.Join does. A second pass would start from the last state and give
        // other notices.
        var seen = states.Split(' ').Select(s => tracker.Update(s == "focused", minimised: false) switch
        {
            true => "pause",
            false => "resume",
            null => "-",
        });
        Assert.Equal(notices, string.Join(' ', seen));
    }

    [Fact]
    public void MinimisingPausesEvenAWindowThatNeverHadFocus()
    {
        var tracker = new PauseTracker();
        Assert.Null(tracker.Update(focused: false, minimised: false));
        // Being minimised is enough for a pause here, though the same unfocused state gave no
        // notice one call earlier. Restoring the window then resumes, even though it still has no
        // focus.
        Assert.True(tracker.Update(focused: false, minimised: true));
        Assert.False(tracker.Update(focused: false, minimised: false));
    }

    /// <summary>A wall clock that moves on by <paramref name="step"/> each time it is read.</summary>
    private sealed class SteppingClock(TimeSpan step) : TimeProvider
    {
        private long now;

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so step.Ticks can be added without
        /// conversion. The base class's frequency may differ by platform and would scale the
        /// elapsed time.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        /// <summary>
        /// Moves the clock on but returns the value from before the move, so the first read gives
        /// 0, the second one step, the third two.
        /// </summary>
        public override long GetTimestamp() => (now += step.Ticks) - step.Ticks;
    }

    private sealed class FixedField(string name, string value) : IRunReportContributor
    {
        /// <summary>
        /// Writes just a name and a value, so the report has to have its root object open when it
        /// calls a contributor, and closes it afterwards.
        /// </summary>
        public void Write(Utf8JsonWriter writer, GameRuntime runtime, RunEnding ending) => writer.WriteString(name, value);
    }
}
