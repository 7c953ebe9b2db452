/*
 * Holds what UiSystem needs to draw a text; an empty string yields no draw item, and the size is
 * multiplied by the canvas scale there.
 */
namespace Quorvalen.Engine;

/// <summary>An interface text.</summary>
public sealed class UIText : UIGraphic
{
    /// <summary>
    /// Lets presses reach the graphic behind, such as a button's image.
    /// </summary>
    public UIText() => RaycastTarget = false;

    private string text = "";
    private float fontSize = 28;
    private TextAlign align = TextAlign.Center;

    public string Text
    {
        get => text;
        set => SetLookText(ref text, value);
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => SetLookValue(ref fontSize, value);
    }

    public TextAlign Align
    {
        get => align;
        set => SetLookValue(ref align, value);
    }
}
