using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Opponent;

/// <summary>The source of the bot's name: the built-in nicknames and the one name drawn for this match scene.</summary>
public sealed class DatabaseManager : Component
{
    /// <summary>Draws out of ten (0 to 9) at or below which the bot shows a nickname from the list; above it a generated name.</summary>
    public const int NicknameDrawLimit = 4;

    /// <summary>Generated names take a number below this, written without leading zeros.</summary>
    public const int GeneratedNumberLimit = 100000;

    /// <summary>The built-in nicknames; empty until the manager starts.</summary>
    public List<string> listNamePlayer = [];

    /// <summary>The name the bot shows, chosen once when the scene starts.</summary>
    public string currentName = "";

    protected override void Awake() => Runtime.Instances.Set(this);

    protected override void Start()
    {
        listNamePlayer.AddRange(BotNicknames.All);
        var random = Runtime.RandomFor(RandomUse.Bot);
        currentName = random.Range(0, 10) <= NicknameDrawLimit
            ? listNamePlayer[random.Range(0, listNamePlayer.Count)]
            : GeneratedName(random.Range(0, GeneratedNumberLimit));
    }

    /// <summary>"PLAYER#" followed by <paramref name="number"/> in plain decimal: 7 gives "PLAYER#7".</summary>
    public static string GeneratedName(int number) =>
        PlayerProfile.DefaultNamePrefix + number.ToString(CultureInfo.InvariantCulture);
}
