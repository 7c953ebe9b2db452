using Quorvalen.Engine;
using Quorvalen.Game.Board;

namespace Quorvalen.Game.Match;

/// <summary>
/// One cell of a board. Its object is named by its id ("0" to "48") and tagged "Table"; it carries a box
/// contact area for presses and for the squares lying on it.
/// </summary>
public sealed partial class Table : Component
{
    /// <summary>Tag every cell object carries; contacts with anything else are ignored.</summary>
    public const string CellTag = "Table";

    /// <summary>A square has claimed the cell during placement.</summary>
    public bool isFull;

    /// <summary>The cell's id, 0 to 48, read from its object's name.</summary>
    public int id;

    /// <summary>Colour id of the square on the cell, or -1 for an empty cell.</summary>
    public int idColorBlock = -1;

    /// <summary>The cell belongs to the opponent's board as shown on this device; set by the scene.</summary>
    public bool isEnemy;

    /// <summary>The square on the cell, recorded by the contact rules.</summary>
    public Block? block;

    public GameObject? chooseGO;
    public GameObject? helpGO;
    public GameObject? rightGO;
    public GameObject? wrongGo;

    /// <summary>The cell has been played and cannot be chosen again.</summary>
    public bool isChoosed;

    /// <summary>The cell has been revealed and holds a square.</summary>
    public bool isChoosedRight;

    protected override void Awake()
    {
        idColorBlock = -1;
        id = IdFromName(GameObject.Name);
    }

    /// <summary>The cell id an object name stands for ("17" is 17), or -1 for a name that is not a plain decimal number.</summary>
    public static int IdFromName(string name) =>
        int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var parsed) ? parsed : -1;
}
