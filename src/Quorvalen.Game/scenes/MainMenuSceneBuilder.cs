using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Builds the main menu: a coloured backdrop with a slowly turning ring, the profile panels along the top,
/// the watch-video button on the left, more games and ranking on the right, the logo and play button in the
/// middle, the cross-promotion card at the bottom, and the dialogs and screens over it.
/// </summary>
public sealed partial class MainMenuSceneBuilder : ISceneBuilder
{
    private const float CameraViewHeight = 10f;

    // A portrait window shows more height instead of blowing the ring up to fill its width.
    private const float CameraMinVisibleWidth = 10f;
    private const int BackdropOrder = -100;
    private const int SubBackdropOrder = -90;
    private const int RingOrder = -80;

    // Degrees per frame; the menu runs at 300 frames per second, so this is a calm 15 degrees a second.
    private const float RingSpeed = 0.05f;
    private const float RingRadius = 3.3f;
    private const int RingSquares = 12;

    // The hover outline sits over the menu's screens and dialogs, under the fade.
    private const int HoverCanvasOrder = 16;

    // Colour schemes: a dark backdrop with a lighter shape colour of the same hue, so white text always reads.
    private static readonly Color4[] MainColours =
    [
        Color4.FromHex(0x16203A), Color4.FromHex(0x2A1838), Color4.FromHex(0x0F2B30), Color4.FromHex(0x162A1E), Color4.FromHex(0x2E1A1A),
    ];

    private static readonly Color4[] SubColours =
    [
        Color4.FromHex(0x2C4274), Color4.FromHex(0x553070), Color4.FromHex(0x1F5961), Color4.FromHex(0x2E5A3E), Color4.FromHex(0x613329),
    ];

    public string SceneName => GameScenes.MainMenu;

    public void Build(GameRuntime runtime, Scene scene)
    {
        AdControllerObject.Create(runtime);
        runtime.Camera.Background = Theme.BackgroundBottom;
        runtime.Camera.ViewHeight = CameraViewHeight;
        runtime.Camera.MinVisibleWidth = CameraMinVisibleWidth;
        runtime.Camera.Center = Vector2.Zero;

        BuildBackdrop(runtime);
        var manager = new GameObject(runtime, "MainMenuManager").AddComponent<MainMenuManager>();
        BuildInterface(runtime, manager);
        ButtonHover.Create(runtime, HoverCanvasOrder);
        MenuAutoPlayer.AddIfAsked(runtime);
    }

    private static void BuildBackdrop(GameRuntime runtime)
    {
        var colours = new GameObject(runtime, "ColorBackgroundManager").AddComponent<ColorBackgroundManager>();
        colours.mainColor.AddRange(MainColours);
        colours.subColor.AddRange(SubColours);

        colours.mainBackground = new GameObject(runtime, "MainBackground").AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite { Name = "menu-backdrop", Fill = Color4.White, FillBottom = Color4.FromHex(0x8C8C8C), Size = new Vector2(80, 40) },
            SortingOrder = BackdropOrder,
            Color = MainColours[0],
        });
        colours.subBackground1 = Diamond(runtime, "SubBackground1", new Vector3(-9.5f, 5.2f, 0), 9f);
        colours.subBackground2 = Diamond(runtime, "SubBackground2", new Vector3(9.5f, -5.2f, 0), 9f);

        var ring = new GameObject(runtime, "Ring") { LocalPosition = new Vector3(0, 0.6f, 0) };
        ring.AddComponent(new RotationObject { speed = RingSpeed });
        var square = new Sprite
        {
            Name = "ring-square", Shape = SpriteShape.RoundedRectangle, Fill = Color4.FromHex(0xFFFFFF, 0.07f),
            Outline = Color4.FromHex(0xFFFFFF, 0.12f), OutlineWidth = 0.06f, Roundness = 0.3f, Size = new Vector2(0.8f, 0.8f),
        };
        for (var i = 0; i < RingSquares; i++)
        {
            var angle = i * MathF.Tau / RingSquares;
            var o = new GameObject("Square" + i, ring)
            {
                LocalPosition = new Vector3(MathF.Cos(angle) * RingRadius, MathF.Sin(angle) * RingRadius, 0),
                LocalRotation = i * 360f / RingSquares,
            };
            o.AddComponent(new SpriteRenderer { Sprite = square, SortingOrder = RingOrder });
        }
    }

    private static SpriteRenderer Diamond(GameRuntime runtime, string name, Vector3 position, float size) =>
        new GameObject(runtime, name) { LocalPosition = position, LocalRotation = 45f }.AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite
            {
                Name = name + "-shape", Shape = SpriteShape.RoundedRectangle, Fill = Color4.White.WithAlpha(0.55f),
                FillBottom = Color4.White.WithAlpha(0.15f), Roundness = 0.12f, Size = new Vector2(size, size),
            },
            SortingOrder = SubBackdropOrder,
            Color = SubColours[0],
        });
}
