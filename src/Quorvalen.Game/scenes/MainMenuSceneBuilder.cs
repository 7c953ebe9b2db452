/*
 * Builds the main menu as one canvas holding a backdrop and a centred card. The card carries the
 * title, four profile labels and two buttons. The labels start empty and are handed to a
 * MenuProfileLabels component on the card. PLAY loads the game scene through the runtime, and QUIT
 * calls the runtime's Quit.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Scenes;

/// <summary>A plain main menu: the title, the stored profile, PLAY for a new match and QUIT.</summary>
public sealed class MainMenuSceneBuilder : ISceneBuilder
{
    private static readonly Vector2 CardSize = new(520, 470);
    private static readonly Vector2 ButtonSize = new(260, 64);
    private const int HoverCanvasOrder = 15;

    public string SceneName => GameScenes.MainMenu;

    public void Build(GameRuntime runtime, Scene scene)
    {
        runtime.Camera.Background = Theme.BackgroundBottom;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        UiKit.Image(UiKit.Stretched(canvas, "Backdrop"), null, Theme.Background);

        var card = UiKit.Element(canvas, "MenuCard", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        UiKit.Image(card, UiKit.Pill("menu-card", Theme.PanelCard, CardSize, 0.1f, Theme.Accent.WithAlpha(0.5f), 0.008f), Color4.White);
        UiKit.Text(UiKit.Element(card, "Title", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(480, 70), new Vector2(0.5f, 1)), "QUORVALEN", 56, Theme.Accent);

        // The component only has the labels assigned here, so each new field it gains must be set
        // here too. Their pivot is the top edge, so a y of -112 puts the top of the name 112 units
        // below the top of the card.
        var labels = card.AddComponent<MenuProfileLabels>();
        labels.nameText = UiKit.Text(UiKit.Element(card, "Name", new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(480, 40), new Vector2(0.5f, 1)), "", 32, Theme.Text);
        labels.eloText = UiKit.Text(UiKit.Element(card, "Elo", new Vector2(0.5f, 1), new Vector2(-110, -160), new Vector2(220, 30), new Vector2(0.5f, 1)), "", 22, Theme.AccentPlayer);
        labels.recordText = UiKit.Text(UiKit.Element(card, "Record", new Vector2(0.5f, 1), new Vector2(110, -160), new Vector2(220, 30), new Vector2(0.5f, 1)), "", 22, Theme.TextDim);
        labels.lastResultText = UiKit.Text(UiKit.Element(card, "LastResult", new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(480, 28), new Vector2(0.5f, 1)), "", 18, Theme.TextDim);

        // Buttons hang from the card's bottom edge and pivot on their centre. With a height of 64,
        // PLAY spans 118 to 182 and QUIT 34 to 98, leaving a gap of 20.
        UiKit.Button(card, "PlayButton", "PLAY", new Vector2(0.5f, 0), new Vector2(0, 150), ButtonSize, Theme.Success, Theme.BackgroundBottom, 28, () => runtime.Scenes.Load(GameScenes.GamePlay));
        UiKit.Button(card, "QuitButton", "QUIT", new Vector2(0.5f, 0), new Vector2(0, 66), ButtonSize, Theme.ButtonNeutral, Theme.Text, 24, runtime.Quit);
        ButtonHover.Create(HoverCanvasOrder);
        AutoPlayer.AddIfAsked(runtime);
    }
}
