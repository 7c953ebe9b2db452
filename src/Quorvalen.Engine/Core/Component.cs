using System.Collections;
using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle calls you need; the frame loop
/// calls them on the main thread (see <see cref="FrameLoop"/> for the order).
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component lives on.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The engine this component runs in.</summary>
    public GameRuntime Runtime => GameObject.Runtime;

    internal bool Awoken;
    internal bool Started;
    internal bool RemovalQueued;
    internal bool Removed;

    /// <summary>Disabled components get no start or per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            // Settable before the component is attached.
            GameObject?.Runtime.SceneChanged();
        }
    }

    /// <summary>True while the component is enabled on an object that is shown in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Removed && GameObject.ActiveInHierarchy;

    /// <summary>Shortcut for the object's world position.</summary>
    public Vector3 Position
    {
        get => GameObject.Position;
        set => GameObject.Position = value;
    }

    /// <summary>Called once, when the object is first shown in a running scene, before <see cref="Start"/>.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called once before the component's first frame.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called every frame while the component is active and enabled.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called when the component or its object is removed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Makes this component's copy for a cloned object. The default copies every field; override to give
    /// the copy its own lists or to remap references into the cloned hierarchy.
    /// </summary>
    protected internal virtual Component CloneFor(GameObject target, CloneMap map)
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = target;
        copy.Awoken = false;
        copy.Started = false;
        copy.RemovalQueued = false;
        copy.Removed = false;
        return copy;
    }

    /// <summary>Tells the engine that something it lays out, tests for contact or hits with presses has changed;
    /// safe before the component is attached.</summary>
    protected void SceneChanged() => GameObject?.Runtime.SceneChanged();

    /// <summary>Sets <paramref name="field"/> to <paramref name="value"/>, telling the engine when that changed it
    /// (see <see cref="SceneChanged"/>).</summary>
    protected void SetSceneValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SceneChanged();
    }

    /// <summary>Sets <paramref name="field"/> to <paramref name="value"/>, telling the engine when that changed how
    /// something looks on screen without moving it (see <see cref="GameRuntime.LookVersion"/>).</summary>
    protected void SetLookValue<T>(ref T field, T value)
        where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        GameObject?.Runtime.LookChanged();
    }

    /// <inheritdoc cref="SetLookValue{T}"/>
    protected void SetLookText(ref string field, string value)
    {
        // The text given is kept even when equal, as a plain assignment would.
        var same = string.Equals(field, value, StringComparison.Ordinal);
        field = value;
        if (!same)
            GameObject?.Runtime.LookChanged();
    }

    /// <summary>As <see cref="SetLookValue{T}"/> for a picture, told apart by reference as the painter does.</summary>
    protected void SetLookPicture(ref Sprite? field, Sprite? value)
    {
        if (ReferenceEquals(field, value))
            return;
        field = value;
        GameObject?.Runtime.LookChanged();
    }

    /// <summary>Starts a timed sequence owned by this component; it stops when the component's object is removed.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Runtime.Sequences.Start(routine, this);

    /// <summary>Starts a run of <paramref name="sequence"/>, owned by this component, on a reused iterator.</summary>
    public SequenceHandle StartSequence(ReusedSequence sequence) => Runtime.Sequences.Start(sequence, this);

    /// <summary>Stops a sequence started earlier; stopping a finished one does nothing.</summary>
    public void StopSequence(SequenceHandle handle) => handle.Stop();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Remove() => GameObject.Runtime.QueueRemoval(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
