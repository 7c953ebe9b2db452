namespace Quorvalen.Engine;

/// <summary>Receives the contact reports of the boxes on its object.</summary>
public interface IContactHandler
{
    /// <summary>Runs at every physics step while this object's box overlaps <paramref name="other"/>, the first step included.</summary>
    void OnContactStay(BoxCollider2D other);

    /// <summary>Runs at the first physics step in which the overlap with <paramref name="other"/> has ended.</summary>
    void OnContactEnded(BoxCollider2D other);
}
