using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Opponent;

/// <summary>The opponent's board as shown on this device: 49 cells holding the opponent's hidden layout.</summary>
public sealed class ParentTableEnemy : Component
{
    /// <summary>The board's cells in child order; entry i is the cell with id i.</summary>
    public List<Table> listTable = [];

    /// <summary>World positions of the opponent's leader cells, in the order received; entry k belongs to piece k.</summary>
    public List<Vector3> listPositionLeaderBlock = [];

    protected override void Awake() => Runtime.Instances.Set(this);

    protected override void Start()
    {
        listTable.Clear();
        foreach (var child in GameObject.Children)
        {
            if (child.GetComponent<Table>() is { } cell)
                listTable.Add(cell);
        }
    }
}
