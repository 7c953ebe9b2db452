/*
 * Exercises the JSON settings store against real files: plain reading and writing, damaged or
 * partly bad profiles, failed saves and grouped updates. xUnit builds a new instance of the class
 * for every test case, so each case gets its own temporary directory, which Dispose deletes with
 * everything in it. Setters change the values in memory; a test then awaits Commit, whose result
 * says whether the file was written, and opens another store on the same path to see what reached
 * the disk. Log lines are checked through an EngineLog handed to the store.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Desktop.Settings;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Desktop.Tests;

public sealed class JsonSettingsStoreTests : IDisposable
{
    /// <summary>
    /// Fixed so that the name of a file moved aside can be predicted: passed as utcNow, its
    /// 12:30:00 UTC ends up as T123000Z in the suffix.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 4, 12, 30, 0, DateTimeKind.Utc);
    private readonly string dir = Directory.CreateTempSubdirectory("quorvalen-settings-").FullName;

    // Writes wait for a commit: the gathering delay runs on a clock that never moves by itself.
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(Noon));

    /// <summary>
    /// The quorvalen folder is not created here. A test that plants a file first has to create it,
    /// while a store makes it by itself when it commits.
    /// </summary>
    private string FileOf(string profile) => Path.Combine(dir, "quorvalen", profile + ".json");

    private JsonSettingsStore Open(string path, EngineLog? log = null, Func<DateTime>? utcNow = null) => new(path, log, utcNow, clock);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void AbsentKeysReadZeroAndEmpty_EvenWithoutAFile()
    {
        var store = Open(FileOf("default"));
        Assert.Equal(0, store.GetInt("Elo"));
        Assert.Equal("", store.GetString("PlayerName"));
        // Opening a store and reading absent keys must not bring the file into being.
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public async Task WritesSurviveIntoANewInstance_IncludingAwkwardTexts()
    {
        var path = FileOf("default");
        var first = Open(path);
        first.SetInt("Elo", 1000);
        // Set twice so that the reopened store shows the later value winning: 1010, not 1000.
        first.SetInt("Elo", 1010);
        first.SetInt("Lose", -3);
        // Holds a non-ASCII letter, quotes, a backslash, a character made of a surrogate pair and
        // a line break, which JSON has to escape or encode without loss.
        first.SetString("PlayerName", "Zoë \"Q\" \\ 😀\n");
        first.SetString("RequestAds", "OK");
        first.SetString("RequestAds", "");
        Assert.True(await first.Commit());

        var second = Open(path);
        Assert.Equal(1010, second.GetInt("Elo"));
        Assert.Equal(-3, second.GetInt("Lose"));
        Assert.Equal("Zoë \"Q\" \\ 😀\n", second.GetString("PlayerName"));
        Assert.Equal("", second.GetString("RequestAds"));
        // An integer and a text of the same key are separate values.
        Assert.Equal("", second.GetString("Elo"));
        // The profile is the sole file in its folder, so the write left no temporary file behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// A truncated object, plain text, and arrays where objects are expected cost the whole
    /// profile, whereas a single bad value inside well-formed sections costs just that value.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Elo\":10")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("")]
    public async Task CorruptFileIsMovedAsideWithALogLine_AndTheStoreStartsEmpty(string content)
    {
        var path = FileOf("default");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        // A second profile in the same folder is saved first, to show that moving one file aside
        // leaves its neighbour's values readable.
        var otherProfile = FileOf("second");
        var other = Open(otherProfile);
        other.SetInt("Elo", 990);
        Assert.True(await other.Commit());
        var log = new EngineLog();

        var store = Open(path, log, () => Noon);

        // The file keeps its full name, extension included, and the UTC time is appended after
        // .corrupt-, so it no longer sits at the profile's path.
        var aside = path + ".corrupt-20260304T123000Z";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(path));
        Assert.Equal(0, store.GetInt("Elo"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(990, Open(otherProfile).GetInt("Elo"));

        // The store stays usable after the move: the commit writes a new profile at the old path
        // and leaves the content of the one set aside alone.
        store.SetInt("Elo", 1000);
        Assert.True(await store.Commit());
        Assert.Equal(1000, Open(path).GetInt("Elo"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// Each row spoils one entry and keeps Win and NamePlayer good. The bad entry comes before a
    /// good one in some rows and after it in others, so reading has to go on past it. The faults
    /// are a text among the ints, 3000000000 exceeding the int maximum of 2147483647, a number
    /// among the texts, an escaped lone surrogate, and a text or a key one character over its
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("\"ints\":{\"Elo\":\"ten\",\"Win\":4},\"texts\":{\"NamePlayer\":\"ANA\"}", "Elo")]
    [InlineData("\"ints\":{\"Win\":4,\"Elo\":3000000000},\"texts\":{\"NamePlayer\":\"ANA\"}", "Elo")]
    [InlineData("\"ints\":{\"Win\":4},\"texts\":{\"NamePlayer\":\"ANA\",\"RequestAds\":5}", "RequestAds")]
    [InlineData("\"ints\":{\"Win\":4},\"texts\":{\"RequestAds\":\"\\ud800\",\"NamePlayer\":\"ANA\"}", "RequestAds")]
    [InlineData("\"ints\":{\"Win\":4},\"texts\":{\"NamePlayer\":\"ANA\",\"RequestAds\":\"TOO_LONG\"}", "RequestAds")]
    [InlineData("\"ints\":{\"Win\":4,\"LONG_KEY\":1},\"texts\":{\"NamePlayer\":\"ANA\"}", "LONG_KEY")]
    public async Task OneBadValueIsDroppedWithAWarning_AndTheRestOfTheProfileKept(string sections, string badKey)
    {
        var path = FileOf("default");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var longKey = new string('k', JsonSettingsStore.MaxKeyLength + 1);
        // Attribute arguments must be constants, so the rows carry the markers TOO_LONG and
        // LONG_KEY, which are swapped here for strings built from the store's own limits; the
        // outer braces are added as well.
        var content = "{" + sections.Replace("TOO_LONG", new string('x', JsonSettingsStore.MaxTextLength + 1), StringComparison.Ordinal)
            .Replace("LONG_KEY", longKey, StringComparison.Ordinal) + "}";
        File.WriteAllText(path, content);
        var log = new EngineLog();

        var store = Open(path, log, () => Noon);

        Assert.Equal(4, store.GetInt("Win"));
        Assert.Equal("ANA", store.GetString("NamePlayer"));
        var key = badKey == "LONG_KEY" ? longKey : badKey;
        // The bad key is read as an integer and as a text, so the dropped value may not turn up
        // under either kind.
        Assert.Equal(0, store.GetInt(key));
        Assert.Equal("", store.GetString(key));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("dropped", StringComparison.Ordinal));
        // Loading does not rewrite the file: the bad value stays on disk until the next commit.
        Assert.Equal(content, File.ReadAllText(path));

        // The next write stores the profile without the bad value.
        store.SetInt("Lose", 2);
        Assert.True(await store.Commit());
        var reopened = Open(path, log);
        Assert.Equal(4, reopened.GetInt("Win"));
        Assert.Equal("ANA", reopened.GetString("NamePlayer"));
        Assert.Equal("", reopened.GetString(key));
    }

    [Theory]
    [InlineData("too long")]
    [InlineData("lone high surrogate")]
    [InlineData("lone low surrogate")]
    [InlineData("long key")]
    public async Task ATextTheFileCannotHoldIsRefusedWhenSet_WithAWarning_AndNothingLeftBehind(string kind)
    {
        var path = FileOf("default");
        var log = new EngineLog();
        var store = Open(path, log);
        store.SetString("NamePlayer", "ANA");
        Assert.True(await store.Commit());
        // The rows name the case and the strings are built here, because attribute strings are
        // stored as UTF-8, which cannot carry a lone surrogate, and a string made to a given
        // length is no constant.
        var (key, value) = kind switch
        {
            "too long" => ("NamePlayer", new string('x', JsonSettingsStore.MaxTextLength + 1)),
            "lone high surrogate" => ("NamePlayer", "AN\uD83D"),
            "lone low surrogate" => ("NamePlayer", "\uDE00AN"),
            _ => (new string('k', JsonSettingsStore.MaxKeyLength + 1), "ANA"),
        };

        store.SetString(key, value);
        // The commit still succeeds, because the refused text never becomes part of what is to be
        // saved.
        Assert.True(await store.Commit());

        Assert.Equal("ANA", store.GetString("NamePlayer"));
        // In the long-key case ANA was offered under a different key, so that key must read as
        // absent; in the other cases the key is NamePlayer, checked just above.
        if (key != "NamePlayer")
            Assert.Equal("", store.GetString(key));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused", StringComparison.Ordinal));
        // Neither a temporary file nor a copy moved aside may join the profile in its folder.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.Equal("ANA", Open(path).GetString("NamePlayer"));

        // The longest text that fits is stored.
        var longest = new string('y', JsonSettingsStore.MaxTextLength);
        store.SetString("NamePlayer", longest);
        Assert.True(await store.Commit());
        Assert.Equal(longest, Open(path).GetString("NamePlayer"));
    }

    [Fact]
    public async Task TemporaryFilesOfWritersThatAreGone_AreRemovedAtLoad_OthersKept()
    {
        var path = FileOf("default");
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var first = Open(path);
        first.SetInt("Elo", 1010);
        Assert.True(await first.Commit());
        // Process ids above the kernel's limit never run; process 1 always does.
        var stale = new[] { Path.Combine(folder, ".default.json.2147483646.1.tmp"), Path.Combine(folder, $".default.json.{Environment.ProcessId}.7.tmp") };
        // These stay for three different reasons: the first name carries the id of a running
        // process, the second belongs to another profile although its process is gone, and the
        // third does not follow the naming pattern.
        var kept = new[] { Path.Combine(folder, ".default.json.1.3.tmp"), Path.Combine(folder, ".second.json.2147483646.1.tmp"), Path.Combine(folder, "notes.tmp") };
        foreach (var f in stale.Concat(kept))
            File.WriteAllText(f, "{\"ints\":{\"Elo\":1");

        var store = Open(path);

        // The planted files hold cut-off JSON with Elo 1; reading 1010 shows that none of them was
        // taken for the profile.
        Assert.Equal(1010, store.GetInt("Elo"));
        // The second stale name carries the id of the test process itself, so an id that is alive
        // does not by itself keep a file.
        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void ASecondCorruptFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        var path = FileOf("default");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "first");
        _ = Open(path, null, () => Noon);
        // The first file has been moved away, so the path is free again. Both stores are given the
        // same time, which makes the two names collide and forces the -1 suffix on the second.
        File.WriteAllText(path, "second");
        _ = Open(path, null, () => Noon);

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20260304T123000Z"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-20260304T123000Z-1"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsMovedAside()
    {
        var path = FileOf("default");
        // A directory at the profile's path makes reading it as a file fail; it has to be moved
        // aside under the same kind of name as corrupt content.
        Directory.CreateDirectory(path);
        var log = new EngineLog();

        var store = Open(path, log, () => Noon);

        Assert.True(Directory.Exists(path + ".corrupt-20260304T123000Z"));
        Assert.Equal(0, store.GetInt("Elo"));
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public async Task AWriteThatFailsIsLoggedAndKeptInMemory_NeverThrown()
    {
        var blocker = Path.Combine(dir, "quorvalen");
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new EngineLog();
        var store = Open(Path.Combine(blocker, "default.json"), log);

        store.SetInt("Elo", 1000);
        // The failure comes back as false from Commit rather than as an exception, and the value
        // set before it stays readable.
        Assert.False(await store.Commit());

        Assert.Equal(1000, store.GetInt("Elo"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task SavingThatFails_IsKnownAtOnce_ToldOnce_AndOverWhenTheFolderTakesFilesAgain()
    {
        var blocker = Path.Combine(dir, "quorvalen");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "default.json");
        var log = new EngineLog();
        var notices = new ProfileNotices();

        var store = Open(path, log);
        Assert.NotNull(store.SaveProblem); // before anything was written
        notices.Watch(store);
        // Three commits fail in a row, with Elo at 1000, 1010 and 1020. The problem is the same
        // one throughout, so one notice and one error line must cover them all.
        for (var elo = 1000; elo < 1030; elo += 10)
        {
            store.SetInt("Elo", elo);
            Assert.False(await store.Commit());
            notices.Watch(store);
        }

        Assert.Equal([ProfileNotices.NotSaving], notices.Take());
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(1020, store.GetInt("Elo"));

        // With the blocking file gone the folder can be created. Just Win is set now, yet Elo 1020
        // from the failed rounds has to reach the file too, so a failed commit must leave its
        // values pending.
        File.Delete(blocker);
        store.SetInt("Win", 1);
        Assert.True(await store.Commit());
        Assert.Null(store.SaveProblem);
        Assert.Equal((1020, 1), (Open(path).GetInt("Elo"), Open(path).GetInt("Win")));
        notices.Watch(store);
        // Take emptied the earlier notice, so this shows that recovery does not raise a new one.
        Assert.False(notices.Any);
    }

    [Fact]
    public async Task AnUpdateReachesTheFileWhole_AndOneThatThrowsIsUndone()
    {
        var path = FileOf("default");
        var store = Open(path);
        store.SetInt("Elo", 1000);
        Task<bool>? midway = null;
        store.Update(s =>
        {
            s.SetInt("Elo", 1010);
            // Asked for in the middle: covers what was finished before the update, not half of it.
            midway = s.Commit();
            s.SetInt("Win", 1);
        });
        // Awaited once the update has ended, so the store may already have written the finished
        // update as well.
        Assert.True(await midway!);
        var seen = Open(path);
        // Either pair is right, depending on whether the file seen dates from before or after the
        // update. A result of (1010, 0) would mean that half an update was written.
        Assert.Contains((seen.GetInt("Elo"), seen.GetInt("Win")), new[] { (1000, 0), (1010, 1) });

        // The exception still reaches the caller, but both changes made before it are rolled back:
        // Elo returns to 1010 instead of 993 and NamePlayer is unset again.
        Assert.Throws<InvalidOperationException>(() => store.Update(s =>
        {
            s.SetInt("Elo", 993);
            s.SetString("NamePlayer", "ANA");
            throw new InvalidOperationException("the match broke off");
        }));
        Assert.Equal((1010, ""), (store.GetInt("Elo"), store.GetString("NamePlayer")));
        // Committing after the rollback shows that the undone values are not waiting to be written
        // either.
        Assert.True(await store.Commit());
        var kept = Open(path);
        Assert.Equal((1010, 1, ""), (kept.GetInt("Elo"), kept.GetInt("Win"), kept.GetString("NamePlayer")));
    }
}
