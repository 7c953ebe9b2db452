namespace Quorvalen.Engine;

/// <summary>
/// Finds overlapping boxes at a fixed step of game time and reports them. Reports of a step always come in
/// the same order: first the contacts that ended, in the order they had begun, then the ongoing ones: bodies
/// in the order their boxes were added, each with the boxes it overlaps in that same order. Ends come first
/// so that a box that moved has left its old place before it reports its new one. A removed box reports
/// nothing more, not even an end.
/// </summary>
public sealed class PhysicsWorld
{
    // Boxes two sides of a contact may share an edge without overlapping.
    private const float Epsilon = 1e-4f;

    private readonly GameRuntime runtime;
    private readonly List<BoxCollider2D?> boxes = [];
    private readonly Dictionary<int, BoxCollider2D> byId = [];
    private List<long> contacts = [];
    private List<long> nextContacts = [];
    private readonly HashSet<long> nextSet = [];
    private double accumulator;
    private int nextId;

    internal PhysicsWorld(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Most steps run in one frame, so a long frame cannot stall the game.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Live boxes known to the world.</summary>
    public int BoxCount
    {
        get
        {
            var n = 0;
            foreach (var b in boxes)
            {
                if (b is not null)
                    n++;
            }

            return n;
        }
    }

    internal void Add(BoxCollider2D box)
    {
        if (box.PhysicsId >= 0)
            return;
        box.PhysicsId = nextId++;
        boxes.Add(box);
        byId[box.PhysicsId] = box;
    }

    internal void Remove(BoxCollider2D box)
    {
        if (box.PhysicsId < 0)
            return;
        var index = boxes.IndexOf(box);
        if (index >= 0)
            boxes[index] = null;
        var id = box.PhysicsId;
        byId.Remove(id);
        contacts.RemoveAll(k => (int)(k >> 32) == id || (int)k == id);
        box.PhysicsId = -1;
    }

    /// <summary>Runs the steps that the frame's game time calls for.</summary>
    internal void Advance(float deltaTime)
    {
        var step = runtime.Time.FixedDeltaTime;
        if (step <= 0)
            return;
        accumulator += deltaTime;
        var steps = 0;
        while (accumulator >= step - 1e-9)
        {
            accumulator -= step;
            if (steps++ >= MaxStepsPerFrame)
            {
                accumulator = 0;
                break;
            }

            Step();
        }
    }

    /// <summary>One physics step: finds overlaps and delivers the reports.</summary>
    public void Step()
    {
        StepCount++;
        CompactIfSparse();
        nextContacts.Clear();
        nextSet.Clear();
        var count = boxes.Count;
        for (var i = 0; i < count; i++)
        {
            var a = boxes[i];
            if (a is null || !a.IsLive || a.GameObject.GetComponent<Rigidbody2D>() is null)
                continue;
            var (aMin, aMax) = a.WorldBounds;
            for (var j = 0; j < count; j++)
            {
                if (j == i)
                    continue;
                var b = boxes[j];
                if (b is null || !b.IsLive)
                    continue;
                var bIsBody = b.GameObject.GetComponent<Rigidbody2D>() is not null;
                if (bIsBody && j < i)
                    continue; // the pair was found from b's side already
                var (bMin, bMax) = b.WorldBounds;
                if (aMin.X >= bMax.X - Epsilon || bMin.X >= aMax.X - Epsilon ||
                    aMin.Y >= bMax.Y - Epsilon || bMin.Y >= aMax.Y - Epsilon)
                    continue;
                var key = Key(a.PhysicsId, b.PhysicsId);
                if (nextSet.Add(key))
                    nextContacts.Add(key);
            }
        }

        // Reports may move or remove boxes; later reports of this step still use the overlaps found above.
        foreach (var key in contacts)
        {
            if (!nextSet.Contains(key))
                Report(key, ended: true);
        }

        foreach (var key in nextContacts)
            Report(key, ended: false);

        (contacts, nextContacts) = (nextContacts, contacts);
    }

    private void Report(long key, bool ended)
    {
        var a = Find((int)(key >> 32));
        var b = Find((int)key);
        // A box whose removal is pending is as good as gone: its contacts end without an "ended" report.
        if (a is null || b is null || a.Removed || b.Removed || a.RemovalQueued || b.RemovalQueued)
            return;
        Deliver(a, b, ended);
        if (!b.Removed && !a.Removed)
            Deliver(b, a, ended);
    }

    private static void Deliver(BoxCollider2D self, BoxCollider2D other, bool ended)
    {
        var components = self.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IContactHandler handler || !components[i].Enabled || components[i].Removed)
                continue;
            try
            {
                if (ended)
                    handler.OnContactEnded(other);
                else
                    handler.OnContactStay(other);
            }
            catch (Exception e)
            {
                self.Runtime.Log.Error($"Contact handler of {self.GameObject.Name} failed: {e}");
            }
        }
    }

    private BoxCollider2D? Find(int id) => byId.GetValueOrDefault(id);

    private void CompactIfSparse()
    {
        var live = BoxCount;
        if (boxes.Count < 64 || live * 2 > boxes.Count)
            return;
        boxes.RemoveAll(b => b is null);
    }

    /// <summary>The topmost live box under a world point: the highest drawing order on its object, then the latest added.</summary>
    internal BoxCollider2D? TopmostAt(System.Numerics.Vector2 point)
    {
        BoxCollider2D? best = null;
        var bestOrder = int.MinValue;
        foreach (var b in boxes)
        {
            if (b is null || !b.IsLive)
                continue;
            var (min, max) = b.WorldBounds;
            if (point.X < min.X || point.X > max.X || point.Y < min.Y || point.Y > max.Y)
                continue;
            var order = b.GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
            if (best is null || order >= bestOrder)
            {
                best = b;
                bestOrder = order;
            }
        }

        return best;
    }

    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;
}
