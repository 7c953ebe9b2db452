using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>Where on screen a draw item can put pixels.</summary>
internal interface IItemBounds
{
    /// <summary>Every pixel <paramref name="item"/> may touch when painted against <paramref name="view"/> (more is allowed, never less).</summary>
    PixelRect Of(in DrawItem item, in DrawView view);
}
