using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, ordered children, a local placement and components.
/// Child order is meaningful: the game addresses objects as "child 2 of child 3".
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private GameObject? parent;
    private bool activeSelf = true;
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    /// <summary>Creates an object under <paramref name="parent"/>, in the parent's engine.</summary>
    public GameObject(string name, GameObject parent)
        : this((parent ?? throw new ArgumentNullException(nameof(parent))).Runtime, name, parent)
    {
    }

    /// <summary>Creates an object in <paramref name="runtime"/>: under <paramref name="parent"/>, or at the root of its active scene.</summary>
    public GameObject(GameRuntime runtime, string name, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (parent is not null && !ReferenceEquals(parent.Runtime, runtime))
            throw new ArgumentException("The parent lives in another engine.", nameof(parent));
        Runtime = runtime;
        Name = name;
        runtime.SceneChanged();
        if (parent is null)
        {
            Scene = runtime.Scenes.Active;
            Scene.AddRoot(this);
        }
        else
        {
            Scene = parent.Scene;
            this.parent = parent;
            parent.children.Add(this);
        }
    }

    /// <summary>The engine the object lives in.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The scene that owns the object; objects that survive scene changes move to the persistent scene.</summary>
    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    /// <summary>A free label other components test for, such as "Table".</summary>
    public string Tag { get; set; } = "";

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetPlacement(ref localPosition, value);
    }

    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set => SetPlacement(ref localRotation, value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => SetPlacement(ref localScale, value);
    }

    public GameObject? Parent => parent;

    public IReadOnlyList<GameObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Whether the object itself is shown; it takes part in the frame only if its parents are shown too.</summary>
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.parent)
            {
                if (!o.activeSelf || o.IsDestroyed)
                    return false;
            }

            return Scene.IsLoaded;
        }
    }

    /// <summary>True once the object has been removed (at the end of the frame in which removal was asked).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public GameObject GetChild(int index) => children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so that adding up to that many allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public int SiblingIndex => parent?.children.IndexOf(this) ?? Scene.RootIndexOf(this);

    /// <summary>Moves the object to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        Runtime.SceneChanged();
    }

    /// <summary>Shows or hides the object and, with it, its children.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        Runtime.SceneChanged();
        if (value && ActiveInHierarchy)
            Runtime.AwakeHierarchy(this);
    }

    private void SetPlacement<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Runtime.SceneChanged();
    }

    /// <summary>World position, through every parent's placement.</summary>
    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => parent is null ? LocalRotation : parent.Rotation + LocalRotation;
        set => LocalRotation = parent is null ? value : value - parent.Rotation;
    }

    /// <summary>World scale, the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    /// <summary>Turns a point in this object's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        var rotated = Rotate(scaled, localRotation);
        var inParent = localPosition + rotated;
        return parent is null ? inParent : parent.TransformPoint(inParent);
    }

    /// <summary>Turns a world point into this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = parent is null ? world : parent.InverseTransformPoint(world);
        var unrotated = Rotate(inParent - LocalPosition, -LocalRotation);
        return new Vector3(
            LocalScale.X == 0 ? 0 : unrotated.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : unrotated.Y / LocalScale.Y,
            LocalScale.Z == 0 ? 0 : unrotated.Z / LocalScale.Z);
    }

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f)
            return v;
        var rad = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector3(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, v.Z);
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (or to the scene root). With
    /// <paramref name="keepWorldPlacement"/> it stays where it is on screen; otherwise its local placement is kept.
    /// </summary>
    public void SetParent(GameObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent)
            return;
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
                throw new InvalidOperationException("An object cannot become its own descendant.");
        }

        var world = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        if (parent is null)
            Scene.RemoveRoot(this);
        else
            parent.children.Remove(this);
        parent = newParent;
        Runtime.SceneChanged();
        if (newParent is null)
            Scene.AddRoot(this);
        else
        {
            newParent.children.Add(this);
            if (newParent.Scene != Scene)
                MoveToScene(newParent.Scene);
        }

        if (keepWorldPlacement)
        {
            Position = world;
            Rotation = worldRotation;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                ps.X == 0 ? 1 : worldScale.X / ps.X,
                ps.Y == 0 ? 1 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 1 : worldScale.Z / ps.Z);
        }

        if (ActiveInHierarchy)
            Runtime.AwakeHierarchy(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in children)
            child.MoveToScene(scene);
    }

    /// <summary>Keeps this root object (and its children) alive when another scene is loaded.</summary>
    public void SurviveSceneChanges()
    {
        if (parent is not null)
            SetParent(null);
        Runtime.Scenes.MoveToPersistent(this);
    }

    /// <summary>Adds a component. Awake runs at once if the object is already shown in a running scene.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an existing, not yet attached component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        components.Add(component);
        Runtime.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.Removed)
                return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Panel/Timer".</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in current.children)
            {
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
                return null;
            current = next;
        }

        return current;
    }

    /// <summary>Removes the object, its children and their components at the end of the frame.</summary>
    public void Destroy() => Runtime.QueueDestroy(this);

    internal void DetachComponent(Component c)
    {
        components.Remove(c);
        Runtime.SceneChanged();
    }

    internal void DetachFromParent()
    {
        Runtime.SceneChanged();
        if (parent is null)
            Scene.RemoveRoot(this);
        else
            parent.children.Remove(this);
        parent = null;
    }

    public override string ToString() => Name;
}
