namespace Quorvalen.Game.Opponent;

/// <summary>
/// The built-in nicknames a bot may show, in their fixed order: handles a player might pick, none longer than a
/// stored player name (12 characters), none a real person's name or a brand.
/// </summary>
public static class BotNicknames
{
    public static readonly IReadOnlyList<string> All =
    [
        "NightOwl", "QuietStorm", "mossy_rock", "SaltyPigeon", "TideWalker", "LuckyBeans", "ColdCoffee",
        "SilverFern", "RustyAnchor", "PaperCrane", "FoggyHill", "SleepyOtter", "MapleSyrup", "IronKettle",
        "BrightMoth", "WanderFox", "PebbleToss", "GreyHeron", "SlowSunday", "StormChaser", "BlueLantern",
        "CrispApple", "DuskRider", "EmberGlow", "FrostFinch", "GlassOcean", "HollowOak", "InkSplash",
        "JadeRiver", "KiteFlyer", "LemonZest", "MidnightTea", "NorthBreeze", "OddSocks", "PineNeedle",
        "QuillAndInk", "RainDancer", "SandDollar", "TinyGiant", "UmberMoon", "VelvetCrow", "WillowWisp",
        "xeno_fern", "YarnBall", "ZigZagZed", "AcornHoard", "BubbleKnot", "CinderPaw", "DriftWood77",
        "EchoValley", "FlintSpark", "GingerSnap", "HarborLight", "IvyTangle", "JumpyFrog", "KelpForest",
        "LoneComet", "MarbleEye", "NutmegPie", "OpalShore", "PuddleJump", "QuartzFox", "RiddleMe",
        "SableWing", "ThistleDown", "UpstreamEel", "VioletHaze", "WaffleIron", "xylo_tune", "YonderPeak",
        "ZestyLime", "Sharpshot_9", "CoastKeeper", "DeepDiver", "GridHunter", "SilentSonar", "TorpedoToad",
        "RadarBlip", "WaveBreaker", "HiddenAce", "LastSquare", "MissNoMore", "TargetLock", "ShellSeeker",
        "AnchorDown", "BrineShrimp", "CoralReef", "MistyMarsh", "OceanFloor", "PortHole", "ReefRaider",
        "SeaUrchin", "TidePool42", "EddyCurrent", "BuoyBobber", "CrowsNest", "FathomDeep", "GullWing",
        "KrakenKid", "Lighthouse9", "starfish_88",
    ];
}
