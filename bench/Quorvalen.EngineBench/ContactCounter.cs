namespace Quorvalen.EngineBench;

/// <summary>Counts the contact reports its square receives, as the game's squares read them.</summary>
public sealed class ContactCounter : Component, IContactHandler
{
    public long Stays { get; private set; }

    public long Ends { get; private set; }

    public void OnContactStay(BoxCollider2D other)
    {
        if (other.GameObject.Tag == "Table")
            Stays++;
    }

    public void OnContactEnded(BoxCollider2D other)
    {
        if (other.GameObject.Tag == "Table")
            Ends++;
    }
}
