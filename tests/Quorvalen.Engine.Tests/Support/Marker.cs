namespace Quorvalen.Engine.Tests.Support;

/// <summary>A component with a value and a reference, to check what copying an object carries over.</summary>
public sealed class Marker : Component
{
    public int Value { get; set; }

    public GameObject? Target { get; set; }

    protected internal override Component CloneFor(GameObject target, CloneMap map)
    {
        var copy = (Marker)base.CloneFor(target, map);
        copy.Target = Target is null ? null : map.Remap(Target);
        return copy;
    }
}
