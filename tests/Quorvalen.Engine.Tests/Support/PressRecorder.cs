namespace Quorvalen.Engine.Tests.Support;

/// <summary>Writes the name of its object to a shared log when the pointer presses it.</summary>
public sealed class PressRecorder : Component, IPointerHandler
{
    public EventLog Log { get; set; } = new();

    public void OnPointerDown() => Log.Add(GameObject.Name);
}
