/*
 * Registers the board in Awake for lookup through Instance, then in Start rebuilds listTable from
 * its children, skipping those without a Table.
 */
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Opponent;

public sealed partial class ParentTableEnemy
{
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
