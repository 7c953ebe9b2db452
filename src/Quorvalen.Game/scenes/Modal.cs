using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Game.Scenes;

/// <summary>A dialog on its own canvas: a dimmed backdrop that catches every press, and a card in the middle.</summary>
public static class Modal
{
    /// <summary>Builds a hidden dialog; returns its root (shown and hidden as a whole) and its card.</summary>
    public static (GameObject Root, GameObject Card) Build(GameRuntime runtime, string name, int sortOrder, Vector2 cardSize, string title)
    {
        var root = new GameObject(runtime, name);
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        UiKit.Image(UiKit.Stretched(root, "Dim"), null, Color4.FromHex(0x05080F, 0.72f), catchesPresses: true);
        var card = UiKit.Element(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize, new Vector2(0.5f, 0.5f));
        UiKit.Image(card, Theme.RoundedPanel(name + "-card", Color4.FromHex(0x24314F), Color4.FromHex(0x151D30), cardSize, 0.1f), Color4.White, catchesPresses: true);
        if (title.Length > 0)
            UiKit.StretchedText(card, "Title", title, 30, Theme.Accent, TextAlign.Top, left: 24, right: 24, top: 22);
        root.SetActive(false);
        return (root, card);
    }
}
