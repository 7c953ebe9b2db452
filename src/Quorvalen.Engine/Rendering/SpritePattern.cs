namespace Quorvalen.Engine;

/// <summary>A mark drawn inside a sprite, in its pattern colour; lets shapes be told apart without relying on colour.</summary>
public enum SpritePattern
{
    None,
    Dot,
    Stripes,
    Grid,
    Ring,
    Cross,
    Triangle,
    Bars,
}
