using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.MatchController;

public class LayoutTests
{
    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 400)]
    [InlineData(500, 700)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void AtAnyWindowShape_BothBoardsFitBetweenTheBands_AndTheTopRowDoesNotOverlap(int w, int h)
    {
        var match = MatchScene.Open(width: w, height: h);
        match.Host.Step(2);
        var rt = match.Runtime;
        var layout = rt.Scenes.Active.FindByName("Layout")!.GetComponent<MatchLayout>()!;
        var s = layout.CanvasScale;

        foreach (var side in new[] { match.Gm.tablePlayerTransform!, match.Gm.tableEnemyTransform! })
        {
            foreach (var corner in new[] { new Vector2(-3.6f, 3.6f), new Vector2(3.6f, -3.6f) })
            {
                var p = rt.Camera.WorldToScreen(new Vector2(side.Position.X, side.Position.Y) + corner, w, h);
                Assert.InRange(p.X, 0, w);
                Assert.InRange(p.Y, layout.topBand * s - 1, h - layout.bottomBand * s + 1);
            }
        }

        var title = Rect(match, "Title");
        var status = Rect(match, "TurnDisplay");
        var ping = Rect(match, "Ping");
        Assert.True(title.X + title.Width <= status.X, "title clear of the turn display");
        Assert.True(status.X + status.Width <= ping.X + ping.Width, "turn display inside the window");
        var card = Rect(match, "PlayerCard");
        Assert.True(card.Y >= status.Y + status.Height, "cards below the status line");
        Assert.InRange(card.X, 0, w);
    }

    [Fact]
    public void WhileChoosing_TheOpponentBoardIsFramed_AndAPickableCellUnderThePointerIsMarked()
    {
        using var pair = new PlayingPair();
        pair.RunUntilMoverChooses();
        pair.Step();
        var scene = pair.Mover.Runtime.Scenes.Active;
        Assert.True(pair.Mover.Gm.CanChooseNow);
        Assert.True(scene.FindByName("EnemyFocus")!.ActiveSelf);
        pair.Mover.Runtime.BuildsDrawList = true;
        pair.Step();
        Assert.Contains(pair.Mover.Runtime.DrawList, d => d.Sprite?.Name == "enemy-focus");
        Assert.False(pair.Other.Runtime.Scenes.Active.FindByName("EnemyFocus")!.ActiveSelf);

        var cell = pair.Mover.Gm.EnemyCells[10];
        var rt = pair.Mover.Runtime;
        var at = rt.Camera.WorldToScreen(new Vector2(cell.Position.X, cell.Position.Y), rt.ScreenWidth, rt.ScreenHeight);
        rt.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, at));
        pair.Step();
        var hover = scene.FindByName("HoverMarker")!;
        Assert.True(hover.ActiveSelf);
        Assert.Equal(cell.Position, hover.Position);

        cell.isChoosed = true;
        pair.Step();
        Assert.False(hover.ActiveSelf);
    }

    private static ScreenRect Rect(MatchScene match, string name) =>
        match.Runtime.Scenes.Active.FindByName(name)!.GetComponent<RectTransform>()!.ScreenRect;
}
