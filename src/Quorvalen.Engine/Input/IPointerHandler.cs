namespace Quorvalen.Engine;

/// <summary>Receives pointer presses on the contact area of its object.</summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down on this object's box, and it was the topmost box there.</summary>
    void OnPointerDown();
}
