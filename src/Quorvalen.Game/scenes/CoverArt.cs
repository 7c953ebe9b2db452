using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Scenes;

/// <summary>The cover pictures of the maker's other games, drawn from each game's colours, pattern and emblem.</summary>
public static class CoverArt
{
    /// <summary>The cover's backdrop: a rounded card in the game's gradient with its pattern faintly over it.</summary>
    public static Sprite Backdrop(OtherGame game) => new()
    {
        Name = "cover-" + game.PackageId,
        Shape = SpriteShape.RoundedRectangle,
        Fill = game.Top,
        FillBottom = game.Bottom,
        Outline = Color4.FromHex(0xFFFFFF, 0.25f),
        OutlineWidth = 0.03f,
        Roundness = 0.18f,
        Pattern = game.Pattern,
        PatternColor = game.Mark.WithAlpha(0.22f),
    };

    /// <summary>The game's emblem, laid over the middle of the cover.</summary>
    public static Sprite Emblem(OtherGame game) => new()
    {
        Name = "emblem-" + game.PackageId,
        Shape = game.Emblem,
        Fill = game.Mark,
        FillBottom = Color4.Lerp(game.Mark, game.Bottom, 0.35f),
        Outline = game.Bottom.WithAlpha(0.6f),
        OutlineWidth = 0.08f,
        Roundness = 0.3f,
    };

    /// <summary>A cover image under <paramref name="parent"/>, stretched over it less the margins, with its emblem; returns both images.</summary>
    public static (UIImage Cover, UIImage Emblem) Build(GameObject parent, OtherGame game, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var cover = UiKit.Stretched(parent, "Cover", left, bottom, right, top);
        var coverImage = UiKit.Image(cover, Backdrop(game), Color4.White);
        var emblem = new GameObject("Emblem", cover);
        emblem.AddComponent<RectTransform>().Stretch();
        var rt = emblem.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0.26f, 0.26f);
        rt.AnchorMax = new Vector2(0.74f, 0.74f);
        var emblemImage = UiKit.Image(emblem, Emblem(game), Color4.White);
        return (coverImage, emblemImage);
    }
}
