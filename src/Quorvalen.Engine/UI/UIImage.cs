namespace Quorvalen.Engine;

/// <summary>An interface image: a sprite (or a plain rectangle) tinted by its colour.</summary>
public sealed class UIImage : UIGraphic
{
    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetLookPicture(ref sprite, value);
    }
}
