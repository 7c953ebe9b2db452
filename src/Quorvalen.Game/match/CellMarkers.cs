using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

/// <summary>
/// The templates of the four cell markers and the pool the cells take their markers from and give them back to.
/// A marker rides on its cell, so it follows the board wherever the scene moves it.
/// </summary>
public sealed class CellMarkers
{
    private const int MarkerKinds = 4;

    private readonly GameObject?[] templates = new GameObject?[MarkerKinds];

    /// <summary>Markers of the four templates, the pool made ahead of them (or none: every marker is then a copy).</summary>
    public CellMarkers(GameObject? choose, GameObject? help, GameObject? right, GameObject? wrong, MarkerPool? pool)
    {
        templates[(int)MarkerKind.Choose] = choose;
        templates[(int)MarkerKind.Help] = help;
        templates[(int)MarkerKind.Right] = right;
        templates[(int)MarkerKind.Wrong] = wrong;
        markerPool = pool;
    }

    public GameObject? chooseObject => Template(MarkerKind.Choose);

    public GameObject? helpObject => Template(MarkerKind.Help);

    public GameObject? rightObject => Template(MarkerKind.Right);

    public GameObject? wrongObject => Template(MarkerKind.Wrong);

    /// <summary>Where the cells take their markers from and give them back.</summary>
    public MarkerPool? markerPool { get; }

    /// <summary>The template of markers of <paramref name="kind"/>.</summary>
    public GameObject? Template(MarkerKind kind) => templates[(int)kind];

    /// <summary>A marker of <paramref name="kind"/> on <paramref name="cell"/>, at its position; null when the scene has no such template.</summary>
    public GameObject? Take(MarkerKind kind, GameObject cell)
    {
        if (Template(kind) is not { } template)
            return null;
        return markerPool is { } pool
            ? pool.Take(template, cell)
            : cell.Runtime.Instantiate(template, cell.Position, cell.Rotation, cell);
    }

    /// <summary>Takes <paramref name="marker"/> of <paramref name="kind"/> off its cell.</summary>
    public void GiveBack(MarkerKind kind, GameObject marker)
    {
        if (Template(kind) is { } template && markerPool is { } pool)
            pool.Return(template, marker);
        else
            marker.Destroy();
    }

    /// <summary>Makes room in the drawing order for every marker not shown yet (see <see cref="MarkerPool.ReserveDrawing"/>).</summary>
    public void ReserveDrawing() => markerPool?.ReserveDrawing();
}
