namespace Quorvalen.Engine.Tests.Support;

/// <summary>Records its object's lifecycle calls, tagged with the frame they ran in.</summary>
public sealed class LifecycleProbe : Component
{
    public EventLog? Log { get; set; }

    public int Updates { get; private set; }

    public int Destroys { get; private set; }

    /// <summary>Runs inside the per-frame call, so a test can act at a chosen point of a frame.</summary>
    public Action<LifecycleProbe>? OnUpdate { get; set; }

    protected internal override void Start() => Log?.Add($"{GameObject.Name}.Start@{Runtime.Time.FrameCount}");

    protected internal override void Update()
    {
        Updates++;
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        Destroys++;
        Log?.Add($"{GameObject.Name}.OnDestroy@{Runtime.Time.FrameCount}");
    }
}
