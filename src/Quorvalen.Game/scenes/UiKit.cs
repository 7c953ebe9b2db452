using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Game.Scenes;

/// <summary>Small builders for interface objects, so scene builders read as layout and nothing else.</summary>
public static class UiKit
{
    /// <summary>An empty element placed at one anchor point of its parent.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Anchor(anchor, position, size, pivot);
        return o;
    }

    /// <summary>An element stretched over its parent, less margins.</summary>
    public static GameObject Stretched(GameObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return o;
    }

    public static UIImage Image(GameObject o, Sprite? sprite, Color4 color, bool catchesPresses = false) =>
        o.AddComponent(new UIImage { Sprite = sprite, Color = color, RaycastTarget = catchesPresses });

    public static UIText Text(GameObject o, string text, float fontSize, Color4 color, TextAlign align = TextAlign.Center) =>
        o.AddComponent(new UIText { Text = text, FontSize = fontSize, Color = color, Align = align });

    /// <summary>A text element stretched over its parent, less margins.</summary>
    public static UIText StretchedText(GameObject parent, string name, string text, float fontSize, Color4 color, TextAlign align = TextAlign.Center,
        float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Text(Stretched(parent, name, left, bottom, right, top), text, fontSize, color, align);

    /// <summary>A pill-shaped button with a label; <paramref name="onClick"/> runs when it is pressed.</summary>
    public static UIButton Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color4 fill, Color4 labelColor, float fontSize, Action? onClick)
    {
        var o = Element(parent, name, anchor, position, size, new Vector2(0.5f, 0.5f));
        Image(o, Pill(name + "-pill", fill, size), Color4.White, catchesPresses: true);
        var button = o.AddComponent<UIButton>();
        if (onClick is not null)
            button.AddListener(onClick);
        StretchedText(o, "Label", label, fontSize, labelColor);
        return button;
    }

    /// <summary>A rounded rectangle with a soft vertical gradient and a faint edge.</summary>
    public static Sprite Pill(string name, Color4 fill, Vector2 size, float roundness = 0.5f, Color4? outline = null, float outlineWidth = 0.04f) => new()
    {
        Name = name,
        Shape = SpriteShape.RoundedRectangle,
        Fill = fill,
        FillBottom = Color4.Lerp(fill, Color4.Black, 0.22f),
        Outline = outline ?? Color4.FromHex(0xFFFFFF, 0.14f),
        OutlineWidth = outlineWidth,
        Roundness = roundness,
        Size = size,
    };

    public static Sprite Circle(string name, Color4 fill, Color4? outline = null, SpritePattern pattern = SpritePattern.None, Color4? patternColor = null) => new()
    {
        Name = name,
        Shape = SpriteShape.Circle,
        Fill = fill,
        Outline = outline ?? Color4.Clear,
        OutlineWidth = 0.1f,
        Pattern = pattern,
        PatternColor = patternColor ?? new Color4(1f, 1f, 1f, 0.5f),
    };
}
