namespace Quorvalen.Engine;

/// <summary>An interface image: a sprite (or a plain rectangle) tinted by its colour.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite { get; set; }
}
