/*
 * Damages, removes or overfills a profile file and checks what the next store opened on it does.
 * Each test writes files in its own temporary folder, then calls Open, which stands for a new
 * start of the program, and looks at the load outcome, the values or the files left. SaveTwice
 * prepares a profile with a backup; Damage then spoils the file, which must already exist. Saves
 * are awaited through Commit before the files are looked at.
 */
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Desktop.Settings;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

/// <summary>A profile file that cannot be read comes back from its backup; what cannot be read is kept aside, bounded.</summary>
public sealed class SettingsRecoveryTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 4, 12, 30, 0, DateTimeKind.Utc);
    private readonly string dir = Directory.CreateTempSubdirectory("quorvalen-recovery-").FullName;
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(Noon));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Profile => Path.Combine(dir, "default.json");

    /// <summary>
    /// The store gets the fake clock both as its source of the current time and as its time
    /// provider, so the tests decide when time moves.
    /// </summary>
    private JsonSettingsStore Open(EngineLog? log = null) => new(Profile, log, () => clock.GetUtcNow().UtcDateTime, clock);

    public static TheoryData<string> Damages => new() { "truncated", "empty", "garbled", "a folder" };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ADamagedFileComesBackFromItsLastGoodCopy_AndIsWrittenAgain(string damage)
    {
        await SaveTwice();
        Damage(damage);
        var log = new EngineLog();

        var store = Open(log);

        Assert.Equal(SettingsLoadOutcome.Restored, store.LoadOutcome);
        // The backup is the good file before the last save: the rating and record, not the last change of helps.
        Assert.Equal((1234, 5, 3, "ANA", 30), (store.GetInt("Elo"), store.GetInt("Win"), store.GetInt("Lose"), store.GetString("NamePlayer"), store.GetInt("CurrentHelp")));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(".bak", StringComparison.Ordinal));
        // Files and folders are both searched, since in the folder case what is set aside may be a
        // directory.
        Assert.Single(Directory.GetFileSystemEntries(dir, "default.json.corrupt-*"));

        // The restored values are written back without waiting for a change.
        Assert.True(await store.Commit());
        var reopened = Open();
        Assert.Equal(SettingsLoadOutcome.Loaded, reopened.LoadOutcome);
        Assert.Equal(1234, reopened.GetInt("Elo"));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileWithNoGoodCopyStartsAnEmptyProfile_AndSaysSo(string damage)
    {
        Directory.CreateDirectory(dir);
        // Written directly rather than through a store, so no backup exists to restore from.
        File.WriteAllText(Profile, "{\"ints\":{\"Elo\":1234,\"Win\":5,\"Lose\":3}}");
        Damage(damage);

        var store = Open();

        Assert.Equal(SettingsLoadOutcome.Reset, store.LoadOutcome);
        Assert.Equal(0, store.GetInt("Elo"));
    }

    [Fact]
    public async Task AMissingFileWithABackupIsRestored_AndNeitherIsALoadedProfile()
    {
        await SaveTwice();
        File.Delete(Profile);
        var restored = Open();
        Assert.Equal(SettingsLoadOutcome.Restored, restored.LoadOutcome);
        Assert.True(await restored.Commit());

        Directory.Delete(dir, recursive: true);
        var fresh = Open();
        // With neither file nor backup this is a first start: it counts as Loaded, while Reset is
        // the outcome for a file that was there but unreadable.
        Assert.Equal(SettingsLoadOutcome.Loaded, fresh.LoadOutcome);
        Assert.Equal(0, fresh.GetInt("Elo"));
    }

    [Fact]
    public async Task EachSaveKeepsThePreviousGoodFileAsTheBackup()
    {
        var store = Open();
        foreach (var elo in new[] { 1000, 1010, 1003 })
        {
            store.SetInt("Elo", elo);
            Assert.True(await store.Commit());
        }

        // After saving 1000, 1010 and 1003 the file holds 1003 and the backup 1010; 1000 is gone,
        // as only one step back is kept.
        Assert.Contains("1003", File.ReadAllText(Profile), StringComparison.Ordinal);
        Assert.Contains("1010", File.ReadAllText(SettingsLoader.BackupOf(Profile)), StringComparison.Ordinal);
        // Nothing else may remain in the folder, such as a temporary file from saving.
        Assert.Equal([Profile, SettingsLoader.BackupOf(Profile)], Directory.GetFiles(dir).Order());
    }

    [Fact]
    public void OnlyTheNewestDamagedCopiesAreKept()
    {
        Directory.CreateDirectory(dir);
        for (var i = 0; i < CorruptCopies.MaxCopies + 2; i++)
        {
            File.WriteAllText(Profile, "damaged " + i);
            // Opening sets the damaged file aside, and the minute added after it puts the next
            // copy later in time.
            _ = Open();
            clock.Advance(TimeSpan.FromMinutes(1));
        }

        var kept = Directory.GetFiles(dir, "default.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        // Five damaged files were opened, 0 to 4, and the three newest remain, which holds for a
        // MaxCopies of 3.
        Assert.Equal(["damaged 2", "damaged 3", "damaged 4"], kept);
    }

    [Fact]
    public void OfALargeDamagedFileOnlyItsStartIsKept()
    {
        Directory.CreateDirectory(dir);
        var garbage = new byte[CorruptCopies.MaxCopyBytes * 3];
        // A changing pattern lets the comparison notice bytes taken from the wrong place, unless
        // they are off by a multiple of 26.
        for (var i = 0; i < garbage.Length; i++)
            garbage[i] = (byte)('a' + (i % 26));
        File.WriteAllBytes(Profile, garbage);

        _ = Open();

        var copy = Assert.Single(Directory.GetFiles(dir, "default.json.corrupt-*"));
        Assert.Equal(garbage.AsSpan(0, CorruptCopies.MaxCopyBytes).ToArray(), File.ReadAllBytes(copy));
        Assert.False(File.Exists(Profile));
    }

    [Fact]
    public async Task AFileJustOverTheSizeBoundIsRefusedUnread_EvenThoughItIsValid()
    {
        await SaveTwice();
        // Valid settings padded with spaces: only its length can refuse it.
        var content = "{\"ints\":{\"Elo\":99}}";
        // The text is plain ASCII, so characters equal bytes and the file is one byte over the
        // bound.
        File.WriteAllText(Profile, content + new string(' ', (int)SettingsFileFormat.MaxFileBytes + 1 - content.Length));
        var log = new EngineLog();

        var store = Open(log);

        Assert.Equal(SettingsLoadOutcome.Restored, store.LoadOutcome);
        // 1234 is the backup's rating; 99 would mean the oversized file had been read.
        Assert.Equal(1234, store.GetInt("Elo"));
        Assert.Contains(log.Lines, l => l.Message.Contains("not read", StringComparison.Ordinal));
        Assert.Equal(CorruptCopies.MaxCopyBytes, new FileInfo(Assert.Single(Directory.GetFiles(dir, "default.json.corrupt-*"))).Length);
        Assert.True(await store.Commit());
    }

    [Fact]
    public async Task AFileWithMoreValuesThanAnyProfileIsRefused()
    {
        await SaveTwice();
        var json = new StringBuilder("{\"ints\":{");
        // Runs up to and including MaxValues, which makes one value too many.
        for (var i = 0; i <= SettingsFileFormat.MaxValues; i++)
            json.Append(i == 0 ? "" : ",").Append("\"k").Append(i).Append("\":1");
        File.WriteAllText(Profile, json.Append("}}").ToString());

        var store = Open();

        Assert.Equal(SettingsLoadOutcome.Restored, store.LoadOutcome);
        // A refused file gives none of its values: k1 would be 1 had part of it been taken.
        Assert.Equal(0, store.GetInt("k1"));
        Assert.True(await store.Commit());
    }

    [Fact]
    public async Task TheStoreNeverGrowsAFileItWouldRefuse()
    {
        var log = new EngineLog();
        var store = Open(log);
        for (var i = 0; i <= SettingsFileFormat.MaxValues; i++)
            store.SetInt("k" + i, i);
        // This letter takes two bytes in UTF-8, so a text within the length bound weighs more in
        // bytes than in characters.
        var longest = new string('\u00e9', SettingsFileFormat.MaxTextLength);
        for (var i = 0; i < 60; i++)
            store.SetString("t" + i, longest);
        Assert.True(await store.Commit());

        Assert.Contains(log.Lines, l => l.Message.Contains("most values", StringComparison.Ordinal));
        Assert.True(new FileInfo(Profile).Length <= SettingsFileFormat.MaxFileBytes);
        var reopened = Open();
        Assert.Equal(SettingsLoadOutcome.Loaded, reopened.LoadOutcome);
        // The keys k0 to k(MaxValues - 1) were all kept; the one after them was not stored and
        // reads as 0.
        Assert.Equal(SettingsFileFormat.MaxValues - 1, reopened.GetInt("k" + (SettingsFileFormat.MaxValues - 1)));
        Assert.Equal(0, reopened.GetInt("k" + SettingsFileFormat.MaxValues));
    }

    /// <summary>
    /// Leaves two generations: the file with 29 helps and its backup with 30. A test that sees 30
    /// after a restore knows that the backup was used.
    /// </summary>
    private async Task SaveTwice()
    {
        var store = Open();
        store.Update(s =>
        {
            s.SetInt("Elo", 1234);
            s.SetInt("Win", 5);
            s.SetInt("Lose", 3);
            s.SetInt("CurrentHelp", 30);
            s.SetString("NamePlayer", "ANA");
        });
        Assert.True(await store.Commit());
        store.SetInt("CurrentHelp", 29);
        Assert.True(await store.Commit());
    }

    private void Damage(string how)
    {
        var bytes = File.ReadAllBytes(Profile);
        switch (how)
        {
            case "truncated":
                File.WriteAllBytes(Profile, bytes[..(bytes.Length / 2)]);
                break;
            case "empty":
                File.WriteAllBytes(Profile, []);
                break;
            case "garbled":
                // A byte that is no text where the structure needs a colon.
                bytes[Array.IndexOf(bytes, (byte)':')] = 0xFF;
                File.WriteAllBytes(Profile, bytes);
                break;
            default:
                // A folder in the file's place cannot be read as a file.
                File.Delete(Profile);
                Directory.CreateDirectory(Profile);
                break;
        }
    }
}
