namespace Quorvalen.Desktop.Rendering;

/// <summary>A short list of screen rectangles, by index.</summary>
internal interface IRectList
{
    int Count { get; }

    PixelRect this[int index] { get; }
}
