/*
 * Lays out the whole guide up front and hands the finished tree to a HowToPlayGuide, which holds
 * the pages, dots and buttons. Build calls Page once per topic in reading order; Page makes a
 * hidden page, lets an art method draw into a fixed box and appends the page to guide.pages. The
 * dots come after that, because they are counted from the list. The art methods share MiniBoard,
 * which asks a callback for the mark on each cell, and helpers for captions, legend rows and
 * marker sprites. Pictures and texts are fixed examples that read nothing from a match, so a
 * changed rule must be changed here by hand.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Builds the how-to-play guide: a card over a dimmed scene with one page per topic, each a title, a small picture
/// made of the game's own cells, pieces and markers, and a few lines of text; BACK, page dots and NEXT along the
/// bottom, a cross at the top right. The card fits a landscape and a portrait window alike.
/// </summary>
public static class HowToPlayBuilder
{
    /// <summary>
    /// Page places its parts by insets measured against this height: the art box runs from 70 to
    /// 250 below the top edge, the text from 272 below the top to 84 above the bottom. A new size
    /// means checking those numbers too.
    /// </summary>
    private static readonly Vector2 CardSize = new(680, 520);
    /// <summary>
    /// Most art is placed from the centre of this box, so it has to stay within 300 to either side
    /// and 90 up or down.
    /// </summary>
    private static readonly Vector2 ArtSize = new(600, 180);
    private static readonly Vector2 NavButtonSize = new(150, 50);
    private const float Cell = 19f;
    private const float CellGap = 2f;
    /// <summary>
    /// Seven cells and the six gaps between them: 7 × 19 + 6 × 2 = 145, which leaves room for a
    /// caption within the 180 of ArtSize.
    /// </summary>
    private const float BoardSide = 7 * Cell + 6 * CellGap;

    private static readonly Color4 Ink = Color4.FromHex(0x1A1206);

    // Cells of the little boards: where pieces lie (by colour id) and where the rival's markers are.
    private static readonly (int Cell, int Colour)[] OwnSquares =
        [(1, 0), (2, 0), (9, 1), (16, 1), (23, 1), (40, 2), (41, 2), (42, 2), (43, 2), (5, 3), (12, 3), (19, 3), (26, 3), (33, 3)];

    /// <summary>Builds a hidden guide on a canvas of <paramref name="sortOrder"/>.</summary>
    public static HowToPlayGuide Build(GameRuntime runtime, int sortOrder)
    {
        var (root, card) = Modal.Build(runtime, "HowToPlayCanvas", sortOrder, CardSize, "");
        var guide = root.AddComponent<HowToPlayGuide>();

        // The order of these calls is the order of the pages. The line breaks in the texts are set
        // by hand for the body's font size and width, so a longer line may wrap a second time.
        Page(guide, card, "THE BOARDS", BoardsArt,
            "Each of you hides six pieces on a board of 7 × 7:\n2, 3, 4, 5, 6 and 6 squares, 26 in all, placed at random.\nYou look for your rival's squares, your rival for yours.");
        Page(guide, card, "YOUR TURN: 3 PICKS IN 15 SECONDS", TurnArt,
            "Click up to three cells of your rival's board, or choose\nthem with the arrow keys and Enter or Space; choose a\npick again to take it back. END TURN ends your turn at\nonce. Picks unused when the turn ends (END TURN, or the\n15 seconds run out) are made for you at random.");
        Page(guide, card, "HITS, MISSES AND WHOLE PIECES", RevealArt,
            "At the end of the turn your picks are revealed: a red\ntarget is a hit on a piece, a cross an empty cell.\nFind every square of a piece and it is shown whole.");
        Page(guide, card, "HELPS", HelpArt,
            "The ? button marks a hidden square: a sure hit that uses\none of your picks (choose it, or it is played for you).\nUp to 3 helps a match, each from your stock: 30 to start,\nand 2 more for each video you watch in the menu.");
        Page(guide, card, "WINNING AND RATING", RatingArt,
            "Find all 26 squares first to win. Your rating starts at\n1000: +10 for a win, -7 for a loss, -15 for leaving a\nmatch that has begun. When nobody joins within 15 to 20\nseconds, a bot whose level follows its rating plays you.");

        var bottom = new Vector2(0.5f, 0f);
        // The controls are children of the card and not of a page, so they stay in place while the
        // guide switches pages.
        guide.backButton = UiKit.Button(card, "ButtonGuideBack", "BACK", bottom, new Vector2(-220, 46), NavButtonSize, Theme.ButtonNeutral, Theme.Text, 20, guide.Previous);
        guide.nextButton = UiKit.Button(card, "ButtonGuideNext", HowToPlayGuide.NextLabel, bottom, new Vector2(220, 46), NavButtonSize, Theme.Accent, Ink, 20, guide.Next);
        guide.nextButton.IsDefault = true;
        // Relies on UiKit.Button making the label its first child; the guide keeps it apart from
        // the button so that it can reach the text directly.
        guide.nextLabel = guide.nextButton.GameObject.GetChild(0).GetComponent<UIText>();
        // Must follow the Page calls: with an empty page list the loop below would make no dots.
        var dots = UiKit.Element(card, "Dots", bottom, new Vector2(0, 46), new Vector2(120, 14), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < guide.pages.Count; i++)
        {
            // Centres the row whatever the number of pages: five give offsets -44, -22, 0, 22 and
            // 44. Dividing by 2f keeps the half step an even count needs, so four would give -33,
            // -11, 11 and 33.
            var dot = UiKit.Element(dots, "Dot" + i, new Vector2(0.5f, 0.5f), new Vector2((i - (guide.pages.Count - 1) / 2f) * 22, 0), new Vector2(11, 11), new Vector2(0.5f, 0.5f));
            guide.dots.Add(UiKit.Image(dot, UiKit.Circle("guide-dot", Theme.Accent), Color4.White));
        }

        UiKit.Button(card, "ButtonGuideClose", "✕", new Vector2(1, 1), new Vector2(-34, -34), new Vector2(46, 46), Color4.FromHex(0xFFFFFF, 0.12f), Theme.Text, 22, guide.Close);
        return guide;
    }

    /// <summary>
    /// The art callback receives an empty box of ArtSize and fills it at once, during the build;
    /// nothing is redrawn when the page is shown later.
    /// </summary>
    private static void Page(HowToPlayGuide guide, GameObject card, string title, Action<GameObject> art, string body)
    {
        // The count is read before the page is added below, so the names run from Page0 and match
        // the index in guide.pages.
        var page = UiKit.Stretched(card, "Page" + guide.pages.Count);
        UiKit.StretchedText(page, "Title", title, 28, Theme.Accent, TextAlign.Top, left: 60, right: 60, top: 24);
        art(UiKit.Element(page, "Art", new Vector2(0.5f, 1f), new Vector2(0, -70), ArtSize, new Vector2(0.5f, 1f)));
        UiKit.StretchedText(page, "Body", body, 19, Theme.Text, TextAlign.Top, left: 30, right: 30, bottom: 84, top: 272);
        // Each page starts hidden, the first one too, so the guide has to activate the page it
        // opens on.
        page.SetActive(false);
        guide.pages.Add(page);
    }

    /// <summary>
    /// The boards sit 10 above the centre to make room for the captions: the bottom edge is at 10 -
    /// 72.5 = -62.5 and the caption ends at -88.5, just inside the box.
    /// </summary>
    private static void BoardsArt(GameObject art)
    {
        // SquareAt gives null for an empty cell, and the pattern lets only a real colour through.
        // Colour 0 is a valid id, so it cannot stand for "no piece".
        var own = MiniBoard(art, "Yours", new Vector2(-130, 10), Theme.CellPlayer, cell => SquareAt(cell) is int colour ? PiecePalette.SquareSprite(colour) : null);
        Caption(own, "YOUR BOARD");
        var rival = MiniBoard(art, "Rivals", new Vector2(130, 10), Theme.CellEnemy, _ => null);
        Caption(rival, "YOUR RIVAL'S: HIDDEN");
    }

    private static void TurnArt(GameObject art)
    {
        // The picked cells 10, 24 and 38 are rows 1, 3 and 5 of the middle column, counting from
        // 0. Three marks here and three in the loop below match the three picks named in the text.
        MiniBoard(art, "Rivals", new Vector2(-150, 0), Theme.CellEnemy, cell => cell is 10 or 24 or 38 ? Choose() : null);
        var side = UiKit.Element(art, "Side", new Vector2(0.5f, 0.5f), new Vector2(130, 0), new Vector2(260, 170), new Vector2(0.5f, 0.5f));
        var timer = UiKit.Element(side, "Timer", new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(64, 64), new Vector2(0.5f, 1f));
        UiKit.Image(timer, new Sprite { Name = "guide-timer", Shape = SpriteShape.Ring, Fill = Theme.Accent }, Color4.White);
        UiKit.StretchedText(timer, "Seconds", "15", 26, Theme.Text);
        for (var i = 0; i < 3; i++)
        {
            var pick = UiKit.Element(side, "Pick" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 34, -4), new Vector2(26, 26), new Vector2(0.5f, 0.5f));
            UiKit.Image(pick, Choose(), Color4.White);
        }

        // A picture of the button, not a button: only the guide's own controls take presses.
        var endTurn = UiKit.Element(side, "EndTurn", new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(170, 44), new Vector2(0.5f, 0.5f));
        UiKit.Image(endTurn, UiKit.Pill("guide-end-turn", Theme.ButtonNeutral, new Vector2(170, 44)), Color4.White);
        UiKit.StretchedText(endTurn, "Label", "END TURN", 18, Theme.Text);
    }

    private static void RevealArt(GameObject art)
    {
        // The cases must not overlap, since a cell shows one mark. Cells 8, 9 and 10 lie side by
        // side in row 1 and show a found piece of three squares, in the same colour 1 as the
        // legend's sample.
        MiniBoard(art, "Rivals", new Vector2(-150, 0), Theme.CellEnemy, cell => cell switch
        {
            17 or 31 => Hit(),
            3 or 22 or 45 => Miss(),
            8 or 9 or 10 => PiecePalette.SquareSprite(1),
            _ => null,
        });
        var keys = UiKit.Element(art, "Keys", new Vector2(0.5f, 0.5f), new Vector2(130, 0), new Vector2(260, 150), new Vector2(0.5f, 0.5f));
        Key(keys, 0, Hit(), "HIT");
        Key(keys, 1, Miss(), "MISS");
        Key(keys, 2, PiecePalette.SquareSprite(1), "WHOLE PIECE");
    }

    /// <summary>
    /// One mark on cell 25 (row 3, column 4) beside a copy of the help control. The button and the
    /// "3/30" counter are images and text with no listener.
    /// </summary>
    private static void HelpArt(GameObject art)
    {
        MiniBoard(art, "Rivals", new Vector2(-150, 0), Theme.CellEnemy, cell => cell == 25 ? HelpMark() : null);
        var side = UiKit.Element(art, "Side", new Vector2(0.5f, 0.5f), new Vector2(130, 0), new Vector2(260, 170), new Vector2(0.5f, 0.5f));
        var button = UiKit.Element(side, "HelpButton", new Vector2(0.5f, 0.5f), new Vector2(-50, 10), new Vector2(72, 72), new Vector2(0.5f, 0.5f));
        UiKit.Image(button, UiKit.Circle("guide-help", Theme.HelpAccent.WithAlpha(0.25f), Theme.HelpAccent), Color4.White);
        UiKit.StretchedText(button, "Mark", "?", 38, Theme.HelpAccent);
        var counter = UiKit.Element(side, "Counter", new Vector2(0.5f, 0.5f), new Vector2(50, 10), new Vector2(90, 40), new Vector2(0.5f, 0.5f));
        UiKit.Text(counter, "3/30", 26, Theme.Text);
        UiKit.Text(UiKit.Element(side, "Left", new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(260, 24), new Vector2(0.5f, 0.5f)),
            "this match / your stock", 15, Theme.TextDim);
    }

    /// <summary>
    /// The count and the three changes repeat the figures in the page's text, so the two must be
    /// edited together.
    /// </summary>
    private static void RatingArt(GameObject art)
    {
        var found = UiKit.Element(art, "Found", new Vector2(0.5f, 0.5f), new Vector2(-170, 0), new Vector2(180, 150), new Vector2(0.5f, 0.5f));
        UiKit.StretchedText(found, "Count", "26", 78, Theme.Accent, TextAlign.Top, top: 6);
        UiKit.StretchedText(found, "Caption", "SQUARES FOUND\nWINS THE MATCH", 15, Theme.TextDim, TextAlign.Bottom, bottom: 8);
        Chip(art, 0, "+10", "WIN", Theme.Success);
        Chip(art, 1, "-7", "LOSS", Theme.AccentEnemy);
        Chip(art, 2, "-15", "LEAVING", Theme.Danger);
    }

    /// <summary>
    /// Builds a 7 × 7 board and calls onCell once for each id from 0 to 48, row by row from the top
    /// left; null leaves the cell bare. The cells share one sprite, named after the board, so
    /// boards of the same name should use the same colour.
    /// </summary>
    private static GameObject MiniBoard(GameObject parent, string name, Vector2 position, Color4 cellColour, Func<int, Sprite?> onCell)
    {
        var board = UiKit.Element(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(BoardSide, BoardSide), new Vector2(0.5f, 0.5f));
        var cellSprite = Theme.Cell("guide-cell-" + name, cellColour, 1f);
        for (var id = 0; id < 49; id++)
        {
            var (row, column) = (id / 7, id % 7);
            // Anchor and pivot are both the top left corner, so rows go down as negative y. Id 24
            // is row 3, column 3, at (63, -63); id 48 starts at 126 and ends at 145, exactly
            // BoardSide.
            var at = new Vector2(column * (Cell + CellGap), -row * (Cell + CellGap));
            var cell = UiKit.Element(board, "Cell" + id, new Vector2(0, 1), at, new Vector2(Cell, Cell), new Vector2(0, 1));
            UiKit.Image(cell, cellSprite, Color4.White);
            if (onCell(id) is { } mark)
                UiKit.Image(UiKit.Stretched(cell, "Mark", 1, 1, 1, 1), mark, Color4.White);
        }

        return board;
    }

    /// <summary>
    /// Hangs below the board: its centre is 16 under the bottom edge and it is 20 high, which
    /// leaves a gap of 6.
    /// </summary>
    private static void Caption(GameObject board, string text) =>
        UiKit.Text(UiKit.Element(board, "Caption", new Vector2(0.5f, 0f), new Vector2(0, -16), new Vector2(260, 20), new Vector2(0.5f, 0.5f)), text, 14, Theme.TextDim);

    /// <summary>
    /// Rows are 48 apart from the top: the third starts at 108 and ends at 144, so a fourth would
    /// not fit the 150 of the panel.
    /// </summary>
    private static void Key(GameObject parent, int row, Sprite mark, string text)
    {
        var line = UiKit.Element(parent, "Key" + row, new Vector2(0, 1), new Vector2(10, -12 - row * 48), new Vector2(250, 36), new Vector2(0, 1));
        UiKit.Image(UiKit.Element(line, "Cell", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(34, 34), new Vector2(0, 0.5f)), Theme.Cell("guide-key-cell", Theme.CellEnemy, 1f), Color4.White);
        // The mark is 28 wide on a cell of 34, so the offset of 3 centres it.
        UiKit.Image(UiKit.Element(line, "Mark", new Vector2(0, 0.5f), new Vector2(3, 0), new Vector2(28, 28), new Vector2(0, 0.5f)), mark, Color4.White);
        UiKit.StretchedText(line, "Text", text, 18, Theme.Text, TextAlign.Left, left: 50);
    }

    /// <summary>
    /// Rows 0, 1 and 2 lie at 56, 0 and -56, leaving 10 between chips 46 high.
    /// </summary>
    private static void Chip(GameObject art, int row, string change, string what, Color4 colour)
    {
        var chip = UiKit.Element(art, "Chip" + row, new Vector2(0.5f, 0.5f), new Vector2(110, 56 - row * 56), new Vector2(240, 46), new Vector2(0.5f, 0.5f));
        // The outline colour differs from chip to chip, so the sprite's name includes the label to
        // tell them apart.
        UiKit.Image(chip, UiKit.Pill("guide-chip-" + what, Color4.FromHex(0x1C2740), new Vector2(240, 46), 0.5f, colour.WithAlpha(0.8f)), Color4.White);
        UiKit.StretchedText(chip, "Change", change, 24, colour, TextAlign.Left, left: 22);
        UiKit.StretchedText(chip, "What", what, 17, Theme.Text, TextAlign.Right, right: 22);
    }

    /// <summary>
    /// Finds the colour id by scanning OwnSquares; the first entry for a cell wins, so a cell
    /// listed twice would show only its first colour.
    /// </summary>
    private static int? SquareAt(int cell)
    {
        foreach (var (c, colour) in OwnSquares)
        {
            if (c == cell)
                return colour;
        }

        return null;
    }

    /// <summary>
    /// Like the other marker helpers, returns a new Sprite on each call, so changing one leaves the
    /// others as they were.
    /// </summary>
    private static Sprite Choose() => new()
    {
        Name = "guide-choose", Shape = SpriteShape.Ring, Fill = Theme.ChooseMarker, Outline = Theme.MarkerInk, OutlineWidth = 0.05f,
    };

    /// <summary>
    /// The near-white ring on the filled circle gives the "target" that the page's text describes;
    /// shape and wording must agree.
    /// </summary>
    private static Sprite Hit() => new()
    {
        Name = "guide-hit", Shape = SpriteShape.Circle, Fill = Theme.RightMarker, Outline = Color4.White, OutlineWidth = 0.1f,
        Pattern = SpritePattern.Ring, PatternColor = Color4.FromHex(0xFFFFFF, 0.85f),
    };

    private static Sprite Miss() => new()
    {
        Name = "guide-miss", Shape = SpriteShape.Cross, Fill = Theme.WrongMarker, Outline = Theme.MarkerInk, OutlineWidth = 0.08f,
    };

    private static Sprite HelpMark() => new()
    {
        Name = "guide-help-mark", Shape = SpriteShape.Diamond, Fill = Theme.HelpMarker, Outline = Theme.MarkerInk, OutlineWidth = 0.06f,
        Pattern = SpritePattern.Dot, PatternColor = Theme.MarkerInk,
    };
}
