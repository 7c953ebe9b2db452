namespace Quorvalen.Game.Menu;

/// <summary>Why the name dialog refuses a name.</summary>
public enum NameProblem
{
    None,
    TooShort,
    TooLong,

    /// <summary>A control or formatting character (invisible, or breaking the line).</summary>
    Unprintable,

    /// <summary>A character the game's fonts cannot draw, such as an emoji.</summary>
    CannotShow,
}
