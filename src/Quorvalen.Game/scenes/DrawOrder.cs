/*
 * Ranks the world's drawn layers by number, the larger in front, so moving a constant past a
 * neighbour changes what covers what; gaps such as 5 to 11 leave room for new layers.
 */
namespace Quorvalen.Game.Scenes;

/// <summary>Drawing orders of the world, back to front, in one place.</summary>
public static class DrawOrder
{
    public const int Backdrop = -100;
    public const int BoardPanel = -10;
    public const int Cell = 0;
    public const int Square = 5;
    public const int SupportPanel = 11;
    public const int SupportMarker = 12;
    public const int SupportSquare = 13;
    public const int FocusFrame = 15;
    public const int HoverMarker = 19;
    public const int ChooseMarker = 20;
    public const int HelpMarker = 21;
    public const int RightMarker = 22;
    public const int WrongMarker = 23;
    public const int KeyboardCursor = 25;
}
