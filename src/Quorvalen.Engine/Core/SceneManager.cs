namespace Quorvalen.Engine;

/// <summary>Registered scenes, the active one, and loads that take effect at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly List<ISceneBuilder> builders = [];
    private string? pendingLoad;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        Active = new Scene("", -1);
        Persistent = new Scene("(persistent)", -1);
    }

    /// <summary>The scene the game is in.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds objects that survive scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Every registered scene in build order.</summary>
    public IReadOnlyList<ISceneBuilder> Registered => builders;

    /// <summary>The name of a load asked for this frame, if any.</summary>
    public string? PendingLoad => pendingLoad;

    /// <summary>Registers a scene; the registration order is the build index.</summary>
    public void Register(ISceneBuilder builder)
    {
        if (builders.Exists(b => b.SceneName == builder.SceneName))
            throw new InvalidOperationException($"Scene '{builder.SceneName}' is registered twice.");
        builders.Add(builder);
    }

    public bool IsRegistered(string name) => builders.Exists(b => b.SceneName == name);

    public int BuildIndexOf(string name) => builders.FindIndex(b => b.SceneName == name);

    /// <summary>Asks for a scene; it replaces the active one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!IsRegistered(name))
        {
            runtime.Log.Error($"Scene '{name}' is not registered.");
            return;
        }

        pendingLoad = name;
    }

    internal void MoveToPersistent(GameObject root)
    {
        root.Scene.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Performs a pending load, if any. Returns true if a scene was loaded.</summary>
    internal bool ApplyPendingLoad()
    {
        if (pendingLoad is null)
            return false;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
        return true;
    }

    /// <summary>Replaces the active scene at once; used by hosts at start and by the end-of-frame step.</summary>
    internal void LoadNow(string name)
    {
        var index = BuildIndexOf(name);
        if (index < 0)
            throw new InvalidOperationException($"Scene '{name}' is not registered.");

        var old = Active;
        foreach (var root in old.Roots.ToArray())
            runtime.DestroyImmediate(root);
        old.IsLoaded = false;
        runtime.SceneChanged();
        runtime.OnSceneUnloaded();

        var scene = new Scene(name, index);
        Active = scene;
        runtime.Time.MarkSceneLoaded();
        runtime.BeginBuild();
        try
        {
            builders[index].Build(runtime, scene);
        }
        finally
        {
            runtime.EndBuild();
        }
    }
}
