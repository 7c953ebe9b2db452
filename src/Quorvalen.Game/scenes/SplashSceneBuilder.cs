/*
 * Sets the camera's background, then builds one canvas whose root object also carries the
 * BackgroundLogo component. Build only creates the objects and hands their graphics to that
 * component: the backdrop and emblem panel go into fields of their own, while the nine cells and
 * two lines of text are added to logoParts in creation order. The logo, title and studio line are
 * placed from the canvas centre, but the cells are children of the logo and so move with it.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Builds the splash: a full-window background and the logo (an emblem of the board's squares above the name),
/// run by <see cref="BackgroundLogo"/>, which hands over to the main menu.
/// </summary>
public sealed class SplashSceneBuilder : ISceneBuilder
{
    private static readonly Vector2 EmblemSize = new(150, 150);
    private static readonly Vector2 EmblemPosition = new(0, 70);
    /// <summary>
    /// Three cells and two gaps span 3 * 40 + 2 * 8 = 136, which leaves 7 on each side of the 150
    /// panel; keep the sum under EmblemSize when changing either number.
    /// </summary>
    private const float EmblemCell = 40f;
    private const float EmblemGap = 8f;

    // The emblem: a 3 x 3 corner of a board, five cells holding squares in three of the pieces' colours.
    private static readonly (int Col, int Row, uint Colour)[] EmblemSquares =
    [
        (0, 0, 0xE69F00), (1, 0, 0xE69F00), (2, 1, 0x56B4E9), (2, 2, 0x56B4E9), (0, 2, 0x009E73),
    ];

    public string SceneName => GameScenes.Splash;

    public void Build(GameRuntime runtime, Scene scene)
    {
        AdControllerObject.Create(runtime);
        runtime.Camera.Background = Color4.Black;
        runtime.Camera.MinVisibleWidth = 0f;

        var canvas = new GameObject(runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        var splash = canvas.AddComponent<BackgroundLogo>();
        splash.background = UiKit.Image(UiKit.Stretched(canvas, "Background"), null, Color4.White);

        var centre = new Vector2(0.5f, 0.5f);
        var logo = UiKit.Element(canvas, "Logo", centre, EmblemPosition, EmblemSize, centre);
        splash.logo = UiKit.Image(logo, Theme.RoundedPanel("splash-emblem", Color4.FromHex(0x22304D), Color4.FromHex(0x101827), EmblemSize, 0.16f), Color4.White);
        var step = EmblemCell + EmblemGap;
        for (var col = 0; col < 3; col++)
        {
            for (var row = 0; row < 3; row++)
            {
                // Stays the colour of the four cells that EmblemSquares does not list.
                var colour = Color4.FromHex(0x31456B);
                foreach (var (c, r, hex) in EmblemSquares)
                {
                    if (c == col && r == row)
                        colour = Color4.FromHex(hex);
                }

                // Subtracting 1 centres the grid on the logo, and the row is negated so that row 0
                // is at the top: with a step of 48, column 2, row 0 lands at (48, 48).
                var cell = UiKit.Element(logo, $"Cell{col}{row}", centre, new Vector2((col - 1) * step, (1 - row) * step), new Vector2(EmblemCell, EmblemCell), centre);
                splash.logoParts.Add(UiKit.Image(cell, Theme.Cell("splash-cell", Color4.White, 1f), colour));
            }
        }

        var title = UiKit.Element(canvas, "LogoTitle", centre, new Vector2(0, -50), new Vector2(700, 90), centre);
        splash.logoParts.Add(UiKit.StretchedText(title, "Text", "QUORVALEN", 72, Color4.FromHex(0x16203A)));
        var studio = UiKit.Element(canvas, "Studio", centre, new Vector2(0, -104), new Vector2(700, 30), centre);
        splash.logoParts.Add(UiKit.StretchedText(studio, "Text", "A GAME OF HIDDEN PIECES", 18, Color4.FromHex(0x5A6785)));
    }
}
