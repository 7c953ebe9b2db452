using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// One running game: its clocks, scenes, objects, sequences, physics, input, interface and services.
/// Hosts create it and call <see cref="RunFrame"/> once per frame; everything inside runs on that thread.
/// </summary>
public sealed class GameRuntime
{
    // Types whose per-frame call does something; the others are never called for it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> OverridesUpdate = new();

    private readonly List<Component> components = [];

    // Subsequences of the components, in the same order: those not started yet, and those with a per-frame call.
    // A frame walks these instead of every component.
    private readonly List<Component> unstarted = [];
    private readonly List<Component> updating = [];
    private bool componentsRemoved;

    // Components awake and not started yet: only they can start, so a frame with none skips the walk of those
    // never woken (objects kept inactive, such as markers made ahead).
    private int awakeUnstarted;
    private readonly List<Component> pendingAwake = [];
    // Sized for a busy frame (a turn's reveals remove a contact area per cell), so that one grows no list.
    private const int QueueCapacity = 64;
    private readonly List<GameObject> destroyQueue = new(QueueCapacity);
    private readonly List<Component> removalQueue = new(QueueCapacity);
    private readonly List<IFrameDispatcher> dispatchers = [];
    private readonly List<DrawItem> drawList = [];
    // The most interface items one build has collected.
    private int mostInterfaceItems;
    private readonly SnapshotPool<Component> componentSnapshots = new();
    private readonly SnapshotPool<GameObject> objectSnapshots = new();
    private int buildDepth;

    // The scene version at which no unstarted component could start; -1 when they must be looked at again.
    private long startsCheckedAt = -1;

    public GameRuntime(ISettingsStore? settings = null, int? seed = null, IPlatformActions? platform = null)
    {
        Settings = settings ?? new InMemorySettingsStore();
        Random = new RandomSource(seed);
        Platform = platform ?? new RecordingPlatformActions();
        Time = new GameClock();
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Input = new InputSystem(this);
        Ui = new UiSystem(this);
    }

    public GameClock Time { get; }

    public SceneManager Scenes { get; }

    public SequenceRunner Sequences { get; }

    public PhysicsWorld Physics { get; }

    public InputSystem Input { get; }

    public UiSystem Ui { get; }

    public RendererList Renderers { get; } = new();

    public Camera2D Camera { get; } = new();

    public ISettingsStore Settings { get; set; }

    /// <summary>Stream 0 of the run's random numbers, seeded with the run's seed.</summary>
    public RandomSource Random { get; }

    private readonly Dictionary<int, RandomSource> randomStreams = [];

    /// <summary>
    /// Stream <paramref name="index"/> of the run's random numbers: 0 is <see cref="Random"/>, every other index a source
    /// of its own seeded from <see cref="Random"/>'s seed, so that how often one use draws never moves another's draws.
    /// </summary>
    public RandomSource RandomStream(int index)
    {
        if (index == 0)
            return Random;
        if (!randomStreams.TryGetValue(index, out var stream))
        {
            stream = new RandomSource(RandomSource.DeriveSeed(Random.Seed, index));
            randomStreams[index] = stream;
        }

        return stream;
    }

    public EngineLog Log { get; } = new();

    /// <summary>Platform services (room client, ad client) by type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Controllers' class-wide instances; the scene-bound ones are dropped when the scene is replaced.</summary>
    public ServiceRegistry Instances { get; } = new();

    public IPlatformActions Platform { get; set; }

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>True once the game asked to quit; the host ends the program after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether <see cref="RunFrame"/> builds <see cref="DrawList"/>; headless hosts skip it.</summary>
    public bool BuildsDrawList { get; set; } = true;

    /// <summary>The latest frame's draw list: world sprites back to front, then the interface.</summary>
    public IReadOnlyList<DrawItem> DrawList => drawList;

    /// <summary>
    /// Goes up whenever something changes that can move, show, hide, add or remove what is laid out, pressed, started
    /// or in contact: placements, parents, children, shown flags, components, enabled flags, interface rectangles,
    /// the screen size. A pass that saw the same value last time knows nothing it reads has changed since.
    /// </summary>
    public long SceneVersion { get; private set; }

    internal void SceneChanged() => SceneVersion++;

    /// <summary>
    /// Goes up whenever something changes how a thing on screen looks without moving, showing or hiding it: sprites,
    /// colours, texts, font sizes, alignments, drawing orders, a button held down, a field given the keyboard. With
    /// <see cref="SceneVersion"/> unchanged too, a draw list built again would be the one built last.
    /// </summary>
    public long LookVersion { get; private set; }

    internal void LookChanged() => LookVersion++;

    /// <summary>Goes up each time <see cref="DrawList"/> is built anew; while it stays, the list is the same.</summary>
    public long DrawListVersion { get; private set; }

    // The versions the draw list was last built at.
    private long drawnAtScene = -1;
    private long drawnAtLook = -1;

    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == ScreenWidth && height == ScreenHeight)
            return;
        ScreenWidth = width;
        ScreenHeight = height;
        SceneChanged();
    }

    public void AddDispatcher(IFrameDispatcher dispatcher)
    {
        if (!dispatchers.Contains(dispatcher))
            dispatchers.Add(dispatcher);
    }

    public void RemoveDispatcher(IFrameDispatcher dispatcher) => dispatchers.Remove(dispatcher);

    /// <summary>Opens a URL through the host.</summary>
    public void OpenUrl(string url) => Platform.OpenUrl(url);

    /// <summary>Asks to end the program after this frame.</summary>
    public void Quit()
    {
        QuitRequested = true;
        Platform.Quit();
    }

    /// <summary>Loads a scene at once, outside the frame loop; hosts use it to open the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        Scenes.LoadNow(name);
    }

    /// <summary>Runs one frame in which <paramref name="realSeconds"/> of real time have passed.</summary>
    public void RunFrame(double realSeconds)
    {
        FrameLoop.Run(this, realSeconds);
    }

    /// <summary>Builds <see cref="DrawList"/> for the state as it is now, for a host that skipped it in the frame.
    /// With <paramref name="evenIfUnchanged"/> it is built afresh even when nothing drawn has changed since the last
    /// build (a check that keeping it was right).</summary>
    public void RebuildDrawList(bool evenIfUnchanged = false)
    {
        Ui.Layout();
        BuildDrawList(evenIfUnchanged);
    }

    /// <summary>Tells every component that the app was paused or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        ForEachLifecycle(l => l.OnApplicationPause(paused));
    }

    /// <summary>Tells every component that the app is quitting.</summary>
    public void NotifyQuit()
    {
        ForEachLifecycle(l => l.OnApplicationQuit());
    }

    private void ForEachLifecycle(Action<IApplicationLifecycle> action)
    {
        foreach (var c in components.ToArray())
        {
            if (c is IApplicationLifecycle l && !c.Removed && !c.GameObject.IsDestroyed)
                Guard(c, () => action(l));
        }
    }

    /// <summary>Copies <paramref name="template"/> and its children at a world position and rotation.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation = 0f, GameObject? parent = null)
    {
        var map = new CloneMap();
        BeginBuild();
        GameObject copy;
        try
        {
            copy = CloneTree(template, parent, map);
            copy.SetActive(template.ActiveSelf);
            copy.Position = position;
            copy.Rotation = rotation;
        }
        finally
        {
            EndBuild();
        }

        return copy;
    }

    private GameObject CloneTree(GameObject original, GameObject? parent, CloneMap map)
    {
        var copy = new GameObject(this, original.Name, parent)
        {
            Tag = original.Tag,
            LocalPosition = original.LocalPosition,
            LocalRotation = original.LocalRotation,
            LocalScale = original.LocalScale,
        };
        if (!original.ActiveSelf)
            copy.SetActive(false);
        map.Add(original, copy);
        foreach (var child in original.Children)
        {
            if (!child.IsDestroyed)
                CloneTree(child, copy, map);
        }

        foreach (var c in original.Components)
        {
            if (!c.Removed)
                copy.AddComponent(c.CloneFor(copy, map));
        }

        return copy;
    }

    internal void RegisterComponent(Component c)
    {
        SceneChanged();
        components.Add(c);
        unstarted.Add(c);
        if (OverridesUpdate.GetOrAdd(c.GetType(), static t =>
                t.GetMethod(nameof(Component.Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component)))
            updating.Add(c);
        if (buildDepth > 0)
            pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy)
            AwakeOne(c);
    }

    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0)
            return;
        var batch = componentSnapshots.RentAndClear(pendingAwake);
        foreach (var c in batch)
        {
            if (c.GameObject.ActiveInHierarchy)
                AwakeOne(c);
        }

        componentSnapshots.Return(batch);
    }

    internal void AwakeHierarchy(GameObject o)
    {
        // Shown again with everything in it awake already (a banner, a marker, a board shown each turn): no
        // snapshot of the lists to take.
        if (buildDepth > 0 || !AnyAsleep(o))
            return;
        var components = componentSnapshots.Rent(o.Components);
        foreach (var c in components)
            AwakeOne(c);
        componentSnapshots.Return(components);
        var children = objectSnapshots.Rent(o.Children);
        foreach (var child in children)
        {
            if (child.ActiveSelf)
                AwakeHierarchy(child);
        }

        objectSnapshots.Return(children);
    }

    private static bool AnyAsleep(GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].Awoken && !components[i].Removed)
                return true;
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && AnyAsleep(children[i]))
                return true;
        }

        return false;
    }

    private void AwakeOne(Component c)
    {
        if (c.Awoken || c.Removed)
            return;
        c.Awoken = true;
        SceneChanged();
        awakeUnstarted++;
        Guard(c, Call.Awake);
    }

    internal void QueueDestroy(GameObject o)
    {
        if (o.DestroyQueued || o.IsDestroyed)
            return;
        o.DestroyQueued = true;
        destroyQueue.Add(o);
        SceneChanged();
    }

    internal void QueueRemoval(Component c)
    {
        if (c.RemovalQueued || c.Removed)
            return;
        c.RemovalQueued = true;
        removalQueue.Add(c);
        SceneChanged();
    }

    /// <summary>Removes an object and its children now, outside the frame's removal step.</summary>
    internal void DestroyImmediate(GameObject o)
    {
        if (o.IsDestroyed)
            return;
        var children = objectSnapshots.Rent(o.Children);
        foreach (var child in children)
            DestroyImmediate(child);
        objectSnapshots.Return(children);
        var components = componentSnapshots.Rent(o.Components);
        foreach (var c in components)
            RemoveComponentNow(c);
        componentSnapshots.Return(components);
        o.IsDestroyed = true;
        o.DetachFromParent();
        SceneChanged();
    }

    private void RemoveComponentNow(Component c)
    {
        if (c.Removed)
            return;
        Sequences.StopOwnedBy(c);
        if (c.Awoken && !c.Started)
            awakeUnstarted--;
        if (c.Awoken)
            Guard(c, Call.OnDestroy);
        c.Removed = true;
        componentsRemoved = true;
        SceneChanged();
        c.GameObject.DetachComponent(c);
        if (ReferenceEquals(Ui.Focused, c))
            Ui.Focus(null);
    }

    internal void OnSceneUnloaded()
    {
        Instances.RemoveWhere(o => o is Component c && c.GameObject.Scene != Scenes.Persistent);
        DropRemoved();
    }

    private void DropRemoved()
    {
        components.RemoveAll(static c => c.Removed);
        unstarted.RemoveAll(static c => c.Removed);
        updating.RemoveAll(static c => c.Removed);
    }

    internal void RunStarts()
    {
        if (awakeUnstarted == 0)
            return;
        // Only a component awoken, enabled, shown or added makes one ready to start, and each changes the version.
        if (startsCheckedAt == SceneVersion)
            return;
        var seen = SceneVersion;
        var count = unstarted.Count;
        var startedAny = false;
        for (var i = 0; i < count; i++)
        {
            var c = unstarted[i];
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            awakeUnstarted--;
            startedAny = true;
            Guard(c, Call.Start);
        }

        if (startedAny)
            unstarted.RemoveAll(static c => c.Started);
        // A start that changed the scene may have readied another component: look again next frame.
        startsCheckedAt = SceneVersion == seen ? seen : -1;
    }

    internal void RunUpdates()
    {
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updating[i];
            if (!c.Started || !c.IsActiveAndEnabled)
                continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on {c.GameObject.Name} failed in its frame: {e}");
            }
        }
    }

    internal void RunDispatchers()
    {
        for (var i = 0; i < dispatchers.Count; i++)
        {
            try
            {
                dispatchers[i].DispatchPending();
            }
            catch (Exception e)
            {
                Log.Error($"Dispatch failed: {e}");
            }
        }
    }

    /// <summary>Applies the removals asked for during the frame, then a pending scene load.</summary>
    internal void ApplyRemovalsAndLoads()
    {
        if (removalQueue.Count > 0)
        {
            var batch = componentSnapshots.RentAndClear(removalQueue);
            foreach (var c in batch)
                RemoveComponentNow(c);
            componentSnapshots.Return(batch);
        }

        if (destroyQueue.Count > 0)
        {
            var batch = objectSnapshots.RentAndClear(destroyQueue);
            foreach (var o in batch)
                DestroyImmediate(o);
            objectSnapshots.Return(batch);
        }

        if (componentsRemoved)
        {
            componentsRemoved = false;
            DropRemoved();
        }

        Scenes.ApplyPendingLoad();
    }

    internal void BuildDrawList(bool evenIfUnchanged = false)
    {
        // Every value the list is made of is placed, shown or looked by a setter that moves one of the two versions.
        if (!evenIfUnchanged && drawnAtScene == SceneVersion && drawnAtLook == LookVersion)
            return;
        drawnAtScene = SceneVersion;
        drawnAtLook = LookVersion;
        DrawListVersion++;
        drawList.Clear();
        // Room for every sprite, shown or not: one that comes into view (a square fading in) grows no list in a frame
        // of play, only the making of more sprites does.
        drawList.EnsureCapacity(Renderers.Count + mostInterfaceItems);
        Renderers.Sort();
        for (var i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            if (r.Sprite is null || r.Color.A <= 0f || !r.IsActiveAndEnabled)
                continue;
            var o = r.GameObject;
            var p = o.Position;
            var s = o.LossyScale;
            drawList.Add(new DrawItem
            {
                Kind = DrawKind.WorldSprite,
                Sprite = r.Sprite,
                Color = r.Color,
                Center = new Vector2(p.X, p.Y),
                Size = new Vector2(r.Sprite.Size.X * s.X, r.Sprite.Size.Y * s.Y),
                Rotation = o.Rotation,
            });
        }

        var sprites = drawList.Count;
        Ui.CollectDraw(drawList);
        mostInterfaceItems = Math.Max(mostInterfaceItems, drawList.Count - sprites);
    }

    private enum Call
    {
        Awake,
        Start,
        OnDestroy,
    }

    // A switch rather than a delegate: a method group made into an Action allocates at every call.
    private void Guard(Component c, Call call)
    {
        try
        {
            switch (call)
            {
                case Call.Awake:
                    c.Awake();
                    break;
                case Call.Start:
                    c.Start();
                    break;
                default:
                    c.OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on {c.GameObject.Name} failed: {e}");
        }
    }

    private void Guard(Component c, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on {c.GameObject.Name} failed: {e}");
        }
    }
}
