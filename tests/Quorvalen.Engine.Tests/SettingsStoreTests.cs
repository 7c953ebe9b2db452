/*
 * Checks that the in-memory store keeps numbers and strings apart even under one key, answers for
 * keys never written, and returns the latest write at once: "Rating" reads -7, not the earlier
 * 1010.
 */
namespace Quorvalen.Engine.Tests;

public class SettingsStoreTests
{
    [Fact]
    public void AbsentKeys_ReadZeroAndEmpty_AndWritesReadBackAtOnce()
    {
        var store = new InMemorySettingsStore();

        Assert.Equal(0, store.GetInt("Rating"));
        Assert.Equal("", store.GetString("NamePlayer"));

        store.SetInt("Rating", 1010);
        store.SetString("NamePlayer", "Ada");
        store.SetInt("Rating", -7);
        store.SetString("Rated", "");

        Assert.Equal(-7, store.GetInt("Rating"));
        Assert.Equal("Ada", store.GetString("NamePlayer"));
        Assert.Equal("", store.GetString("Rated"));
        Assert.Equal("", store.GetString("Rating")); // the two kinds are kept apart
        Assert.Equal(0, store.GetInt("NamePlayer"));
    }
}
