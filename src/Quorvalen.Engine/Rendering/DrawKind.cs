namespace Quorvalen.Engine;

/// <summary>What a <see cref="DrawItem"/> draws.</summary>
public enum DrawKind
{
    WorldSprite,
    UiImage,
    UiText,
    UiInput,
}
