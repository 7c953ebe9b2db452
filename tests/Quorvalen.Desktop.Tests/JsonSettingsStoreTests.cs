using Quorvalen.Desktop.Settings;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

public sealed class JsonSettingsStoreTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 4, 12, 30, 0, DateTimeKind.Utc);
    private readonly string dir = Directory.CreateTempSubdirectory("quorvalen-settings-").FullName;

    private string FileOf(string profile) => Path.Combine(dir, "quorvalen", profile + ".json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void AbsentKeysReadZeroAndEmpty_EvenWithoutAFile()
    {
        var store = new JsonSettingsStore(FileOf("default"));
        Assert.Equal(0, store.GetInt("Elo"));
        Assert.Equal("", store.GetString("PlayerName"));
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void WritesSurviveIntoANewInstance_IncludingAwkwardTexts()
    {
        var path = FileOf("default");
        var first = new JsonSettingsStore(path);
        first.SetInt("Elo", 1000);
        first.SetInt("Elo", 1010);
        first.SetInt("Lose", -3);
        first.SetString("PlayerName", "Zoë \"Q\" \\ 😀\n");
        first.SetString("RequestAds", "OK");
        first.SetString("RequestAds", "");

        var second = new JsonSettingsStore(path);
        Assert.Equal(1010, second.GetInt("Elo"));
        Assert.Equal(-3, second.GetInt("Lose"));
        Assert.Equal("Zoë \"Q\" \\ 😀\n", second.GetString("PlayerName"));
        Assert.Equal("", second.GetString("RequestAds"));
        // An integer and a text of the same key are separate values.
        Assert.Equal("", second.GetString("Elo"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Theory]
    [InlineData("{\"ints\":{\"Elo\":10")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Elo\":\"ten\"}}")]
    [InlineData("{\"ints\":{\"Elo\":3000000000}}")]
    [InlineData("{\"texts\":{\"PlayerName\":5}}")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("")]
    public void CorruptFileIsMovedAsideWithALogLine_AndTheStoreStartsEmpty(string content)
    {
        var path = FileOf("default");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        var otherProfile = FileOf("second");
        new JsonSettingsStore(otherProfile).SetInt("Elo", 990);
        var log = new EngineLog();

        var store = new JsonSettingsStore(path, log, () => Noon);

        var aside = path + ".corrupt-20260304T123000Z";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(path));
        Assert.Equal(0, store.GetInt("Elo"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(990, new JsonSettingsStore(otherProfile).GetInt("Elo"));

        store.SetInt("Elo", 1000);
        Assert.Equal(1000, new JsonSettingsStore(path).GetInt("Elo"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void ASecondCorruptFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        var path = FileOf("default");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "first");
        _ = new JsonSettingsStore(path, null, () => Noon);
        File.WriteAllText(path, "second");
        _ = new JsonSettingsStore(path, null, () => Noon);

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20260304T123000Z"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-20260304T123000Z-1"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsMovedAside()
    {
        var path = FileOf("default");
        Directory.CreateDirectory(path);
        var log = new EngineLog();

        var store = new JsonSettingsStore(path, log, () => Noon);

        Assert.True(Directory.Exists(path + ".corrupt-20260304T123000Z"));
        Assert.Equal(0, store.GetInt("Elo"));
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public void AWriteThatFailsIsLoggedAndKeptInMemory_NeverThrown()
    {
        var blocker = Path.Combine(dir, "quorvalen");
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new EngineLog();
        var store = new JsonSettingsStore(Path.Combine(blocker, "default.json"), log);

        store.SetInt("Elo", 1000);

        Assert.Equal(1000, store.GetInt("Elo"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }
}
