/*
 * Holds a fixed table of games, built once when the type is initialised, pairing each title and
 * package identifier with the colours, emblem shape and pattern of its cover. The rows carry no
 * number of their own, so a game is known by its position, counted from 0. The helper G turns the
 * plain literals of a row into an OtherGame.
 */
using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>The maker's other games, in the rows of the store link table, with covers the game draws itself.</summary>
public static class OtherGames
{
    /// <summary>
    /// Lets a row give its three colours as 0xRRGGBB literals, converted by Color4.FromHex in the
    /// order top, bottom, mark; the other arguments pass through unchanged.
    /// </summary>
    private static OtherGame G(string title, string package, uint top, uint bottom, uint mark, SpriteShape emblem, SpritePattern pattern) =>
        new(title, package, Color4.FromHex(top), Color4.FromHex(bottom), Color4.FromHex(mark), emblem, pattern);

    /// <summary>
    /// Keep the order in step with the store link table, or a title will stand beside another
    /// game's link. The twenty rows run from 0 (Tidewright) to 19 (Paperwing). PopupAdsGame saves a
    /// row number between starts, so moving a row changes which game a saved number means; its
    /// rotation begins at 19, goes on to 0 and passes over 18, the Ironroot row.
    /// </summary>
    public static readonly IReadOnlyList<OtherGame> All =
    [
        G("Tidewright", "com.quorvalen.tidewright", 0x1E88E5, 0x0D3B66, 0xBDE4FF, SpriteShape.Circle, SpritePattern.Stripes),
        G("Emberfold", "com.quorvalen.emberfold", 0xFF7043, 0x8E2A10, 0xFFE0B2, SpriteShape.Diamond, SpritePattern.Triangle),
        G("Mossgate", "com.quorvalen.mossgate", 0x43A047, 0x1B4D20, 0xC8F7C5, SpriteShape.RoundedRectangle, SpritePattern.Grid),
        G("Starling Run", "com.quorvalen.starlingrun", 0x5E35B1, 0x1A1046, 0xE1D5FF, SpriteShape.Diamond, SpritePattern.Dot),
        G("Brightknot", "com.quorvalen.brightknot", 0xFDD835, 0x9A6B00, 0x4A3500, SpriteShape.Ring, SpritePattern.Bars),
        G("Quillhaven", "com.quorvalen.quillhaven", 0x00897B, 0x00342E, 0xB2F5EA, SpriteShape.Diamond, SpritePattern.Ring),
        G("Copperline", "com.quorvalen.copperline", 0xB87333, 0x4A2A10, 0xFFE1C2, SpriteShape.Circle, SpritePattern.Bars),
        G("Nimbus Drift", "com.quorvalen.nimbusdrift", 0x90CAF9, 0x3C6E9E, 0x0F2A44, SpriteShape.Ring, SpritePattern.Dot),
        G("Glyphsmith", "com.quorvalen.glyphsmith", 0x6D4C41, 0x2A1A14, 0xF3D9B1, SpriteShape.Diamond, SpritePattern.Grid),
        G("Lanternfall", "com.quorvalen.lanternfall", 0xFFB300, 0x7A3E00, 0xFFF4D6, SpriteShape.Circle, SpritePattern.Triangle),
        G("Frostmark", "com.quorvalen.frostmark", 0xB3E5FC, 0x4F8FB3, 0x0B3954, SpriteShape.Diamond, SpritePattern.Cross),
        G("Vinecourt", "com.quorvalen.vinecourt", 0x7CB342, 0x2F4A12, 0xF0FFD9, SpriteShape.RoundedRectangle, SpritePattern.Stripes),
        G("Pebble Keep", "com.quorvalen.pebblekeep", 0x78909C, 0x263238, 0xECEFF1, SpriteShape.Circle, SpritePattern.Grid),
        G("Rune Harbor", "com.quorvalen.runeharbor", 0x3949AB, 0x111A4F, 0xFFD54F, SpriteShape.Ring, SpritePattern.Cross),
        G("Saffron Skies", "com.quorvalen.saffronskies", 0xF4511E, 0x6B1B04, 0xFFF1C1, SpriteShape.Circle, SpritePattern.Dot),
        G("Cinder Maze", "com.quorvalen.cindermaze", 0x424242, 0x121212, 0xFF6E40, SpriteShape.RoundedRectangle, SpritePattern.Grid),
        G("Orchid Loop", "com.quorvalen.orchidloop", 0xD81B60, 0x5A0A2A, 0xFFD6E8, SpriteShape.Ring, SpritePattern.Stripes),
        G("Harbor Lights", "com.quorvalen.harborlights", 0x0277BD, 0x012E4A, 0xFFE082, SpriteShape.Diamond, SpritePattern.Dot),
        G("Ironroot", "com.quorvalen.ironroot", 0x546E7A, 0x1C262B, 0xA5D6A7, SpriteShape.Diamond, SpritePattern.Bars),
        G("Paperwing", "com.quorvalen.paperwing", 0xF5F5F5, 0x9E9E9E, 0x37474F, SpriteShape.Diamond, SpritePattern.Triangle),
    ];
}
