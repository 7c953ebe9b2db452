/*
 * Keeps the palette and the sprite factories that the scene builders share. Colours are fixed when
 * the class is first used, and some carry an alpha below one so that what lies behind shows
 * through. Each factory call returns a new Sprite, with the shape and edge settings decided here
 * and the name and colours, and usually the size, supplied by the caller.
 */
using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Game.Scenes;

/// <summary>The game's colours and the sprites built from them, shared by every scene builder.</summary>
public static class Theme
{
    public static readonly Color4 Background = Color4.FromHex(0x141B2D);
    public static readonly Color4 BackgroundBottom = Color4.FromHex(0x0B101C);
    public static readonly Color4 PanelPlayer = Color4.FromHex(0x22304D);
    public static readonly Color4 PanelEnemy = Color4.FromHex(0x3A2740);
    /// <summary>
    /// The splash emblem repeats this value as a literal for its empty cells, so a change here does
    /// not reach them.
    /// </summary>
    public static readonly Color4 CellPlayer = Color4.FromHex(0x31456B);
    public static readonly Color4 CellEnemy = Color4.FromHex(0x4E3656);
    /// <summary>
    /// White at a tenth of full opacity, so one edge colour lightens player and enemy cells alike.
    /// </summary>
    public static readonly Color4 CellEdge = Color4.FromHex(0xFFFFFF, 0.10f);
    public static readonly Color4 Text = Color4.FromHex(0xF2F4F8);
    public static readonly Color4 TextDim = Color4.FromHex(0xA9B3C7);
    public static readonly Color4 Accent = Color4.FromHex(0xFFC857);
    public static readonly Color4 AccentEnemy = Color4.FromHex(0xFF7A90);
    public static readonly Color4 AccentPlayer = Color4.FromHex(0x6FD3FF);

    /// <summary>
    /// The fill runs from top to bottom between two given colours, unlike Cell, which works out its
    /// lower colour itself.
    /// </summary>
    public static Sprite RoundedPanel(string name, Color4 top, Color4 bottom, Vector2 size, float roundness = 0.08f) => new()
    {
        Name = name,
        Shape = SpriteShape.RoundedRectangle,
        Fill = top,
        FillBottom = bottom,
        Outline = CellEdge,
        OutlineWidth = 0.006f,
        Roundness = roundness,
        Size = size,
    };

    /// <summary>
    /// Always square, with the lower colour taken 18% of the way to black: a channel of 1.0 ends at
    /// 0.82. The splash passes white and colours each cell through its image instead.
    /// </summary>
    public static Sprite Cell(string name, Color4 fill, float size) => new()
    {
        Name = name,
        Shape = SpriteShape.RoundedRectangle,
        Fill = fill,
        FillBottom = Color4.Lerp(fill, Color4.Black, 0.18f),
        Outline = CellEdge,
        OutlineWidth = 0.04f,
        Roundness = 0.28f,
        Size = new Vector2(size, size),
    };

    /// <summary>
    /// Sets no shape or outline, leaving those at the Sprite defaults, and measures 1 by 1.
    /// </summary>
    public static Sprite Flat(string name, Color4 fill) => new() { Name = name, Fill = fill, Size = Vector2.One };

    /// <summary>A bright edge with an empty middle, laid around a board to show where the play is.</summary>
    public static Sprite FocusFrame(string name, Color4 edge, Vector2 size) => new()
    {
        Name = name,
        Shape = SpriteShape.RoundedRectangle,
        Fill = Color4.Clear,
        Outline = edge,
        OutlineWidth = 0.012f,
        Roundness = 0.06f,
        Size = size,
    };

    public static readonly Color4 PanelCard = Color4.FromHex(0x1C2740, 0.92f);
    public static readonly Color4 PanelDark = Color4.FromHex(0x0E1422, 0.94f);
    public static readonly Color4 Danger = Color4.FromHex(0xFF4D6D);
    public static readonly Color4 Success = Color4.FromHex(0x4CE0A0);
    public static readonly Color4 ButtonNeutral = Color4.FromHex(0x3A4A6E);
    public static readonly Color4 HelpAccent = Color4.FromHex(0x7CF5D6);

    // Support board.
    public static readonly Color4 SupportPanelTop = Color4.FromHex(0x1A2438, 0.94f);
    /// <summary>
    /// Equal to PanelDark but written out separately, so changing one leaves the other as it is.
    /// </summary>
    public static readonly Color4 SupportPanelBottom = Color4.FromHex(0x0E1422, 0.94f);
    public static readonly Color4 SupportMarker = Color4.FromHex(0x3B5380);

    // Cell markers: each keeps clear of the piece colours.
    public static readonly Color4 ChooseMarker = Color4.FromHex(0xFFF3C4);
    /// <summary>
    /// Static fields are initialised in the order they are written, so HelpAccent must stay above
    /// this line; otherwise this would copy its unset default value.
    /// </summary>
    public static readonly Color4 HelpMarker = HelpAccent;
    public static readonly Color4 RightMarker = Color4.FromHex(0xFF3366);
    public static readonly Color4 WrongMarker = Color4.FromHex(0xD7DEEA);
    /// <summary>
    /// The BackgroundBottom colour at 85% opacity. It outlines the choose, help and wrong markers
    /// and draws the help marker's dot, while the right marker has a white outline.
    /// </summary>
    public static readonly Color4 MarkerInk = Color4.FromHex(0x0B101C, 0.85f);
}
