namespace Quorvalen.Engine.Tests.Support;

/// <summary>Writes every contact report its object receives to a shared log as "self>other" or "self/other".</summary>
public sealed class ContactRecorder : Component, IContactHandler
{
    public EventLog Log { get; set; } = new();

    public void OnContactStay(BoxCollider2D other) => Log.Add($"{GameObject.Name}>{other.GameObject.Name}");

    public void OnContactEnded(BoxCollider2D other) => Log.Add($"{GameObject.Name}/{other.GameObject.Name}");
}
