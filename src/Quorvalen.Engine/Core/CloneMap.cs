namespace Quorvalen.Engine;

/// <summary>Maps objects of a template hierarchy to their copies while cloning.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<GameObject, GameObject> objects = new(ReferenceEqualityComparer.Instance);

    internal void Add(GameObject original, GameObject copy) => objects[original] = copy;

    /// <summary>The copy of <paramref name="original"/> if it was part of the cloned hierarchy, else the original itself.</summary>
    public GameObject Remap(GameObject original) => objects.TryGetValue(original, out var copy) ? copy : original;
}
