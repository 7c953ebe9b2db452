/*
 * Checks where the boards, cards, status line and buttons land on screen for many window shapes,
 * and how the markers follow the pointer. The layout tests open a match at a given size, step it
 * so the layout settles, then turn board positions into pixels through the camera and read
 * interface elements from their ScreenRect. Box and Overlap bring both kinds to the same form, so
 * they can be compared. Other tests check the board shift as numbers, resize a running match, or
 * use a playing pair and the menu for the focus frame, hover marker and button outline.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Match;

public class LayoutTests
{
    // Window sizes from the smallest to 4K at 4:3, 16:9, 21:9 and portrait 9:16, bare and with the house-ad banner
    // (52 canvas units in landscape, 64 in portrait) along the bottom.
    [Theory]
    [InlineData(640, 480, 0f)]
    [InlineData(640, 480, 52f)]
    [InlineData(1024, 768, 52f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, 52f)]
    [InlineData(1280, 400, 0f)]
    [InlineData(500, 700, 64f)]
    [InlineData(500, 700, 0f)]
    [InlineData(900, 1000, 64f)]
    [InlineData(720, 1280, 0f)]
    [InlineData(720, 1280, 64f)]
    [InlineData(1080, 1920, 64f)]
    [InlineData(2560, 1080, 52f)]
    [InlineData(3840, 2160, 0f)]
    [InlineData(3840, 2160, 52f)]
    public void AtAnyWindowShape_NothingOverlapsOrIsCutOff(int w, int h, float banner)
    {
        var match = MatchScene.Open(width: w, height: h, bottomInset: banner);
        match.Host.Step(4);
        var rt = match.Runtime;
        var layout = rt.Scenes.Active.FindByName("Layout")!.GetComponent<MatchLayout>()!;
        var s = layout.CanvasScale;
        // Screen Y grows downwards, so the usable area ends above the banner at the height less
        // the inset.
        var bottom = h - layout.BottomInset;
        // The banner is given in canvas units and scaled by the square root of the window's area
        // relative to 1280 x 720. At 640 x 480 that is the root of 0.5 x 0.667, about 0.577, so 52
        // units become about 30 pixels.
        Assert.Equal(banner > 0 ? banner * MathF.Sqrt(w / 1280f * (h / 720f)) : 0f, layout.BottomInset, 0.01f);

        // Index 0 is the player's board and 1 the opponent's; the card checks below rely on that
        // order.
        var panels = new List<(float X0, float Y0, float X1, float Y1)>();
        foreach (var side in new[] { match.Gm.tablePlayerTransform!, match.Gm.tableEnemyTransform! })
        {
            var c = new Vector2(side.Position.X, side.Position.Y);
            // World Y points up and screen Y down, so a, taken from the upper left corner, has the
            // smaller Y, and b is the lower right corner.
            var a = rt.Camera.WorldToScreen(c + new Vector2(-BoardLayout.PanelSize / 2, BoardLayout.PanelSize / 2), w, h);
            var b = rt.Camera.WorldToScreen(c + new Vector2(BoardLayout.PanelSize / 2, -BoardLayout.PanelSize / 2), w, h);
            Assert.InRange(a.X, 0, w);
            Assert.InRange(b.X, 0, w);
            // The bands are in canvas units, hence the factor s. One pixel of slack is allowed for
            // rounding at either edge.
            Assert.InRange(a.Y, layout.TopBand * s - 1, bottom - layout.bottomBand * s + 1);
            Assert.InRange(b.Y, layout.TopBand * s - 1, bottom - layout.bottomBand * s + 1);
            panels.Add((a.X, a.Y, b.X, b.Y));
        }

        Assert.False(Overlap(panels[0], panels[1]), "the two boards overlap");
        // Whole-number arithmetic: 720 x 16 / 9 is exactly 1280, so 720 x 1280 passes, while 500 x
        // 700 falls short of 888 and skips these stricter checks.
        if (h >= w * 16 / 9)
        {
            Assert.True(panels[0].X1 - panels[0].X0 > w * 0.55f, "at 9:16 the boards are stacked, each more than half the width");
            // For 720 x 1280 the area scale is 1, so s must be at least 0.95; for 1080 x 1920 it
            // is 1.5, so at least 1.425.
            Assert.True(s >= 0.95f * MathF.Sqrt(w / 1280f * (h / 720f)), "at 9:16 the interface keeps its own scale, as in the landscape window of that area");
        }

        var title = Box(Rect(match, "Title"));
        var status = Rect(match, "TurnDisplay");
        var ping = Box(Rect(match, "Ping"));
        Assert.False(Overlap(title, Box(status)), "title clear of the turn display");
        Assert.False(Overlap(ping, Box(status)), "ping clear of the turn display");
        Assert.InRange(status.X, 0, w);
        Assert.InRange(status.X + status.Width, 0, w);
        Assert.True(status.X + status.Width <= ping.X1, "turn display inside the window");
        // The panel behind the status line must cover the same rectangle as the text, or the two
        // drift apart when one is moved.
        Assert.Equal(status, Rect(match, "StatusPanel"));

        // Each card above its own board, clear of the status line, of the other card and of the other board.
        var cards = new[] { Rect(match, "PlayerCard"), Rect(match, "EnemyCard") };
        for (var i = 0; i < 2; i++)
        {
            var card = Box(cards[i]);
            Assert.True(card.Y0 >= status.Y + status.Height, "cards below the status line");
            Assert.InRange(card.X0, -1, w + 1);
            Assert.InRange(card.X1, -1, w + 1);
            Assert.True(card.Y1 <= panels[i].Y0 + 1, "card above its board");
            // With two boards, 1 - i picks the other one. This matters when they are stacked,
            // where the lower board's card sits between them.
            Assert.False(Overlap(card, panels[1 - i]), "card over the other board");
        }

        Assert.False(Overlap(Box(cards[0]), Box(cards[1])), "the cards overlap");

        // The bottom row stays above the banner and clear of the boards.
        foreach (var name in new[] { "EndTurnButton", "HelpUI" })
        {
            var r = Box(Rect(match, name));
            Assert.True(r.Y1 <= bottom + 0.5f, name + " under the banner");
            Assert.InRange(r.X0, 0, w);
            Assert.InRange(r.X1, 0, w);
            // The boards keep out of the bottom band in the check above; this one catches a button
            // that is taller than its band.
            Assert.False(Overlap(r, panels[0]) || Overlap(r, panels[1]), name + " over a board");
        }
    }

    // The sideways shift per aspect ratio: the written values between 16:10 and beyond 2:1 (none at 16:9, 0.8 at
    // 16:10, 1.0 the other way at 2:1), and never closer than at 16:10, where the two panels just meet.
    [Theory]
    [InlineData(16f / 9f, 0f)]
    [InlineData(1.6f, 0.8f)]
    [InlineData(1.7f, 0.35f)]
    [InlineData(2.0f, -1.0f)]
    [InlineData(21f / 9f, -2.5f)]
    [InlineData(1.5f, 0.8f)]
    [InlineData(4f / 3f, 0.8f)]
    [InlineData(1.0f, 0.8f)]
    public void TheBoardShiftFollowsTheRatio_AndNeverBringsTheBoardsCloserThanAt16By10(float aspect, float expected)
    {
        // The shift is linear, 4.5 units per unit of ratio: 1.7 lies 0.078 below 16:9 and gives
        // 0.35, and 2.0 lies 0.222 above it and gives -1.0. At 1.5 the line would give 1.25, but
        // the limit holds it at 0.8.
        Assert.Equal(expected, MatchLayout.BoardShiftFor(16f / 9f, aspect), 0.01f);
        var match = MatchScene.Open();
        var gm = match.Gm;
        var player = gm.tablePlayerTransform!.LocalPosition.X;
        var enemy = gm.tableEnemyTransform!.LocalPosition.X;
        gm.ShiftBoardsForAspect(aspect);
        // The boards move by the same amount in opposite directions: a positive shift brings them
        // together, a negative one apart. At 0.8 the distance between them shrinks by 1.6.
        Assert.Equal(player + expected, gm.tablePlayerTransform.LocalPosition.X, 0.01f);
        Assert.Equal(enemy - expected, gm.tableEnemyTransform.LocalPosition.X, 0.01f);
        // The positions are board centres, so a distance of one panel size means the edges touch
        // without overlapping.
        Assert.True(gm.tableEnemyTransform.LocalPosition.X - gm.tablePlayerTransform.LocalPosition.X >= BoardLayout.PanelSize - 0.001f);
    }

    // The boards take the places of the window's shape as it changes (pieces and markers go along with them, see
    // ResizeTests); whatever the shape, both are in view and apart.
    [Fact]
    public void AWindowResizedDuringTheMatch_KeepsBothBoardsInViewAndApart()
    {
        var match = MatchScene.Open(width: 1280, height: 720);
        match.Host.Step(2);
        var rt = match.Runtime;
        // The places at 16:9 are the base for each later shape. Expected places are worked out
        // from them and not from the last shape, so a shift that built up over several resizes
        // would fail.
        var home = (match.Gm.tablePlayerTransform!.Position, match.Gm.tableEnemyTransform!.Position);
        // The sizes run through portrait, narrow landscape and very wide, then return to the
        // opening size.
        foreach (var (w, h) in new[] { (720, 1280), (640, 480), (3840, 1080), (1280, 720) })
        {
            rt.SetScreenSize(w, h);
            match.Host.Step(2);
            Assert.Equal(MatchLayout.BoardPlaces(home.Item1, home.Item2, (float)w / h, match.Gm.tyLeChuan),
                (match.Gm.tablePlayerTransform.Position, match.Gm.tableEnemyTransform.Position));
            var boxes = new List<(float X0, float Y0, float X1, float Y1)>();
            foreach (var side in new[] { match.Gm.tablePlayerTransform, match.Gm.tableEnemyTransform })
            {
                var a = rt.Camera.WorldToScreen(new Vector2(side.Position.X - BoardLayout.PanelSize / 2, side.Position.Y + BoardLayout.PanelSize / 2), w, h);
                var b = rt.Camera.WorldToScreen(new Vector2(side.Position.X + BoardLayout.PanelSize / 2, side.Position.Y - BoardLayout.PanelSize / 2), w, h);
                foreach (var p in new[] { a, b })
                {
                    // Both corners inside the window means the whole panel is, since its sides run
                    // along the axes.
                    Assert.InRange(p.X, 0, w);
                    Assert.InRange(p.Y, 0, h);
                }

                boxes.Add((a.X, a.Y, b.X, b.Y));
            }

            Assert.False(Overlap(boxes[0], boxes[1]), $"boards overlap at {w} x {h}");
        }
    }

    // A portrait match gives the status line a row under the title; turned to landscape it goes back beside it.
    [Fact]
    public void TheStatusLineTakesItsOwnRowInPortrait_AndGoesBackBesideTheTitleInLandscape()
    {
        var match = MatchScene.Open(width: 720, height: 1280);
        // Starting and ending in portrait tests the change in both directions as well as the
        // opening layout.
        foreach (var (w, h) in new[] { (720, 1280), (1280, 720), (720, 1280) })
        {
            match.Runtime.SetScreenSize(w, h);
            match.Host.Step(2);
            var title = Rect(match, "Title");
            var status = Rect(match, "StatusPanel");
            // One check serves both shapes: the status line must begin below the title in portrait
            // and must not in landscape.
            Assert.Equal(h > w, status.Y >= title.Y + title.Height);
            Assert.Equal(status, Rect(match, "TurnDisplay"));
        }
    }

    [Fact]
    public void AReferenceRatioOf16By10_LeavesTheBoardsWhereTheyAre()
    {
        Assert.Equal(0f, MatchLayout.BoardShiftFor(1.6f, 1.6f));
        // A ratio narrower than 16:10 is treated as 16:10, so against a reference of 16:10 there
        // is nothing left to shift.
        Assert.Equal(0f, MatchLayout.BoardShiftFor(1.6f, 1.2f));
    }

    [Fact]
    public void InPortrait_ThePlayersBoardStandsAboveTheOpponents_WithTheirCellsAndSupportBoardAlong()
    {
        var match = MatchScene.Open(width: 720, height: 1280);
        match.Host.Step(2);
        var gm = match.Gm;
        var p = gm.tablePlayerTransform!.Position;
        var e = gm.tableEnemyTransform!.Position;
        Assert.Equal(p.X, e.X, 0.001f);
        // World Y points up, so a positive difference puts the player's board on top, one panel
        // and the gap above the opponent's.
        Assert.Equal(BoardLayout.PanelSize + MatchLayout.StackGap, p.Y - e.Y, 0.001f);
        // Cells and the support board must have moved with the panel, or picks and pieces would
        // land beside the board that is drawn.
        Assert.Equal(p + BoardLayout.CellOffset(0), gm.PlayerCells[0].GameObject.Position);
        Assert.Equal(p, gm.playerParentTable!.supportTable!.Position);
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
        // Turned on ahead of the step so that this frame's drawing can be read: an active object
        // alone would not prove that the frame is drawn.
        pair.Mover.Runtime.BuildsDrawList = true;
        pair.Step();
        Assert.Contains(pair.Mover.Runtime.DrawList, d => d.Sprite?.Name == "enemy-focus");
        Assert.False(pair.Other.Runtime.Scenes.Active.FindByName("EnemyFocus")!.ActiveSelf);
        // END TURN is pressable, and lit under the pointer, only on the device whose turn it would end.
        Assert.True(scene.FindByName("EndTurnButton")!.GetComponent<UIButton>()!.Interactable);
        Assert.False(pair.Other.Runtime.Scenes.Active.FindByName("EndTurnButton")!.GetComponent<UIButton>()!.Interactable);

        var cell = pair.Mover.Gm.EnemyCells[10];
        var rt = pair.Mover.Runtime;
        // Pointer events are in screen pixels, so the cell's world position goes through the
        // camera first.
        var at = rt.Camera.WorldToScreen(new Vector2(cell.Position.X, cell.Position.Y), rt.ScreenWidth, rt.ScreenHeight);
        rt.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, at));
        pair.Step();
        var hover = scene.FindByName("HoverMarker")!;
        Assert.True(hover.ActiveSelf);
        Assert.Equal(cell.Position, hover.Position);

        // Set directly, without a pick, so the marker's going depends on the cell's state alone.
        cell.isChoosed = true;
        pair.Step();
        Assert.False(hover.ActiveSelf);

        // With the pointer still, the scene changing under it moves the mark: another pickable cell now lies there.
        var other = pair.Mover.Gm.EnemyCells[11];
        (cell.GameObject.LocalPosition, other.GameObject.LocalPosition) = (other.GameObject.LocalPosition, cell.GameObject.LocalPosition);
        // The two cells have swapped places and no pointer event was sent, so the marker must be
        // found anew from what now lies under the old position.
        pair.Step();
        Assert.True(hover.ActiveSelf);
        Assert.Equal(other.Position, hover.Position);
    }

    [Fact]
    public void TheOutlineFollowsTheButtonUnderThePointer_WhenTheButtonMovesOrThePointerDoes()
    {
        var menu = Menu.MenuGame.Open(arrange: Menu.MenuGame.Named);
        menu.Settle();
        var rt = menu.Runtime;
        var play = menu.Find("TapToPlay").GetComponent<RectTransform>()!;
        var outline = menu.Find("ButtonHover");
        var centre = new Vector2(play.ScreenRect.X + play.ScreenRect.Width / 2, play.ScreenRect.Y + play.ScreenRect.Height / 2);
        rt.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, centre));
        menu.Host.Step(2);
        Assert.True(outline.ActiveSelf);
        // The outline takes the button's exact rectangle, so it fits whichever button it is put
        // on.
        Assert.Equal(play.ScreenRect, outline.GetComponent<RectTransform>()!.ScreenRect);

        // The button moves away from the still pointer: the frames after it see it gone, though the pointer did not move.
        play.AnchoredPosition += new Vector2(0, 400);
        menu.Host.Step(2);
        Assert.False(outline.ActiveSelf);

        // The pointer follows it.
        var moved = play.ScreenRect;
        rt.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, new Vector2(moved.X + moved.Width / 2, moved.Y + moved.Height / 2)));
        menu.Host.Step(2);
        Assert.True(outline.ActiveSelf);
        Assert.Equal(moved, outline.GetComponent<RectTransform>()!.ScreenRect);
    }

    private static (float X0, float Y0, float X1, float Y1) Box(ScreenRect r) => (r.X, r.Y, r.X + r.Width, r.Y + r.Height);

    /// <summary>
    /// Boxes overlap when they cross on both axes by more than half a pixel, so touching edges and
    /// rounding do not count. With one right edge at 100 and the other's left edge at 99.6 they are
    /// apart; at 99.4 they cross.
    /// </summary>
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 - 0.5f && b.X0 < a.X1 - 0.5f && a.Y0 < b.Y1 - 0.5f && b.Y0 < a.Y1 - 0.5f;

    /// <summary>
    /// A missing element or one without a RectTransform throws here, so a renamed object fails the
    /// test instead of being skipped.
    /// </summary>
    private static ScreenRect Rect(MatchScene match, string name) =>
        match.Runtime.Scenes.Active.FindByName(name)!.GetComponent<RectTransform>()!.ScreenRect;
}
