using Quorvalen.Engine;
using Quorvalen.Game.Board;

namespace Quorvalen.Game.Match;

/// <summary>
/// The opponent's pieces as this device knows them: the piece set (the player's board's own lists, as both
/// players' pieces have the same colours and shapes), the squares of each colour, the pieces rebuilt hidden on the
/// opponent's board, and which of them the local player has found whole.
/// </summary>
public sealed class OpponentPieces
{
    private readonly int[] squaresOfColour = new int[BoardModel.ColourCount];
    private readonly bool[] foundWhole = new bool[BoardModel.ColourCount];
    private readonly GameObject?[] rebuilt = new GameObject?[BoardModel.PieceCount];

    // A refereed match's opponent pieces, made hidden before play with the shapes they cover, for the service's word
    // of where one lies (found whole, or at the end) to place without building anything in a frame of play.
    private readonly GameObject?[] spare = new GameObject?[BoardModel.PieceCount];
    private readonly Quorvalen.Rules.Pieces.PieceShape?[] spareShape = new Quorvalen.Rules.Pieces.PieceShape?[BoardModel.PieceCount];
    private readonly int[] spareVariant = new int[BoardModel.PieceCount];
    private readonly int[] spareColour = new int[BoardModel.PieceCount];

    // As long as a board, so that no piece found grows it.
    private readonly List<Table> foundOfColour = new(BoardModel.CellCount);

    /// <summary>The opponent's colour per piece, in piece order.</summary>
    public List<int> listIDColorBlockEnemy { get; private set; } = [];

    /// <summary>The opponent's shape variant per piece, in piece order.</summary>
    public List<int> listTypeBlockEnemy { get; private set; } = [];

    // The opponent's pieces rebuilt on this device, in piece order.
    public GameObject? block2Enemy => rebuilt[0];

    public GameObject? block3Enemy => rebuilt[1];

    public GameObject? block4Enemy => rebuilt[2];

    public GameObject? block5Enemy => rebuilt[3];

    public GameObject? block61Enemy => rebuilt[4];

    public GameObject? block62Enemy => rebuilt[5];

    // Squares of the piece of each colour, as the placement counted them.
    public int numberBlockIDColor0 => squaresOfColour[0];

    public int numberBlockIDColor1 => squaresOfColour[1];

    public int numberBlockIDColor2 => squaresOfColour[2];

    public int numberBlockIDColor3 => squaresOfColour[3];

    public int numberBlockIDColor4 => squaresOfColour[4];

    public int numberBlockIDColor5 => squaresOfColour[5];

    /// <summary>Squares of the piece of colour <paramref name="colour"/>, as the placement counted them.</summary>
    public int NumberBlockOfColour(int colour) => IsColour(colour) ? squaresOfColour[colour] : 0;

    /// <summary>Whether the opponent's piece of colour <paramref name="colour"/> has been shown whole.</summary>
    public bool IsOpenFullBlockOfColour(int colour) => !IsColour(colour) || foundWhole[colour];

    /// <summary>Shares the piece set's colour list (the list object itself, not a copy).</summary>
    public void ShareColours(List<int> colours) => listIDColorBlockEnemy = colours;

    /// <summary>Shares the piece set's shape variant list (the list object itself, not a copy).</summary>
    public void ShareVariants(List<int> variants) => listTypeBlockEnemy = variants;

    /// <summary>Records how many squares the piece of colour <paramref name="colour"/> has.</summary>
    public void SetSquaresOfColour(int colour, int squares)
    {
        if (IsColour(colour))
            squaresOfColour[colour] = squares;
    }

    /// <summary>The opponent's piece <paramref name="k"/> as rebuilt on this device, or null.</summary>
    public GameObject? RebuiltPiece(int k) => k is >= 0 and < BoardModel.PieceCount ? rebuilt[k] : null;

    /// <summary>Records the opponent's piece <paramref name="k"/> as rebuilt on this device.</summary>
    public void SetRebuiltPiece(int k, GameObject piece)
    {
        if (k is >= 0 and < BoardModel.PieceCount)
            rebuilt[k] = piece;
    }

    /// <summary>Whether piece <paramref name="k"/> has been made ahead or rebuilt already.</summary>
    internal bool IsMadeOrRebuilt(int k) => RebuiltPiece(k) is not null || (k is >= 0 and < BoardModel.PieceCount && spare[k] is not null);

    /// <summary>Keeps <paramref name="piece"/>, made hidden ahead of play, as piece <paramref name="k"/> in
    /// <paramref name="variant"/> and <paramref name="colour"/>, covering <paramref name="shape"/>.</summary>
    internal void KeepSpare(int k, GameObject piece, int variant, int colour, Quorvalen.Rules.Pieces.PieceShape shape)
    {
        if (k is < 0 or >= BoardModel.PieceCount)
            return;
        spare[k] = piece;
        spareVariant[k] = variant;
        spareColour[k] = colour;
        spareShape[k] = shape;
    }

    /// <summary>The shape of the piece <paramref name="k"/> made ahead, if it was made in <paramref name="variant"/>.</summary>
    internal Quorvalen.Rules.Pieces.PieceShape? SpareShape(int k, int variant) =>
        k is >= 0 and < BoardModel.PieceCount && spare[k] is not null && spareVariant[k] == variant ? spareShape[k] : null;

    /// <summary>The piece <paramref name="k"/> made ahead in <paramref name="variant"/> and <paramref name="colour"/>,
    /// taken out of the spares; null when there is none such.</summary>
    internal GameObject? TakeSpare(int k, int variant, int colour)
    {
        if (k is < 0 or >= BoardModel.PieceCount || spare[k] is not { } piece || spareVariant[k] != variant || spareColour[k] != colour)
            return null;
        spare[k] = null;
        spareShape[k] = null;
        return piece;
    }

    /// <summary>
    /// Shows each opponent piece whose squares have all been played on <paramref name="enemyCells"/> and that was
    /// not shown before: its squares come out, and its copy leaves the local player's support board. Returns how many
    /// pieces it showed.
    /// </summary>
    internal int ShowWholePieces(List<Table> enemyCells, ParentTable? playerBoard)
    {
        var shown = 0;
        for (var colour = 0; colour < BoardModel.ColourCount; colour++)
        {
            foundOfColour.Clear();
            foreach (var cell in enemyCells)
            {
                if (cell.isChoosed && cell.idColorBlock == colour)
                    foundOfColour.Add(cell);
            }

            if (foundOfColour.Count != NumberBlockOfColour(colour) || IsOpenFullBlockOfColour(colour))
                continue;
            foreach (var cell in foundOfColour)
                cell.StartSequence(cell.ShowFullBlock);
            if (playerBoard is not null)
            {
                foreach (var copy in playerBoard.listBlockSupport)
                {
                    if (copy.ChildCount > 0 && copy.GetChild(0).GetComponent<Block>() is { } first && first.idColorBlock == colour)
                        copy.SetActive(false);
                }
            }

            foundWhole[colour] = true;
            shown++;
        }

        return shown;
    }

    /// <summary>
    /// Shows the opponent's piece of <paramref name="colour"/>, found whole on <paramref name="cells"/> as the service
    /// says: its squares come out and its copy leaves the support board. A piece is shown once; true when it was now.
    /// </summary>
    internal bool ShowFoundPiece(int colour, ReadOnlySpan<int> cells, List<Table> enemyCells, ParentTable? playerBoard)
    {
        if (IsOpenFullBlockOfColour(colour))
            return false;
        foreach (var id in cells)
        {
            if (id >= 0 && id < enemyCells.Count)
                enemyCells[id].StartSequence(enemyCells[id].ShowFullBlock);
        }

        if (playerBoard is not null)
        {
            foreach (var copy in playerBoard.listBlockSupport)
            {
                if (copy.ChildCount > 0 && copy.GetChild(0).GetComponent<Block>() is { } first && first.idColorBlock == colour)
                    copy.SetActive(false);
            }
        }

        foundWhole[colour] = true;
        return true;
    }

    /// <summary>Opacity of an opponent's square that was never found, when the board is shown after the end.</summary>
    public const float UnfoundSquareAlpha = 0.45f;

    /// <summary>Shows (dimmed) or hides the squares of the opponent's pieces that were never found whole.</summary>
    internal void ShowUnfound(bool shown)
    {
        for (var k = 0; k < rebuilt.Length; k++)
        {
            if (rebuilt[k] is not { } piece || k >= listIDColorBlockEnemy.Count || IsOpenFullBlockOfColour(listIDColorBlockEnemy[k]))
                continue;
            foreach (var square in ParentTable.SquaresOf(piece))
            {
                if (square.Renderer is { } renderer)
                    renderer.Color = new Color4(1f, 1f, 1f, shown ? UnfoundSquareAlpha : 0f);
            }
        }
    }

    private static bool IsColour(int colour) => colour is >= 0 and < BoardModel.ColourCount;
}
