using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>What the physics world kept of one box at the last step: whether it took part, its bounds, its grid cells.</summary>
internal struct BoxSlot
{
    /// <summary>The box; null once it was removed.</summary>
    public BoxCollider2D? Box;

    public int Id;

    public bool Live;

    public bool Body;

    public Vector2 Min;

    public Vector2 Max;

    /// <summary>Never looked at by a step yet.</summary>
    public bool Fresh;

    /// <summary>Its place, liveness or body changed in this step, so its contacts are tested again.</summary>
    public bool Changed;

    /// <summary>Held in the grid under <see cref="Cells"/>.</summary>
    public bool InGrid;

    /// <summary>Too large (or not finite) for the grid: tested against every box instead.</summary>
    public bool Oversize;

    public CellRange Cells;
}
