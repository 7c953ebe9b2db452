using System.Runtime.InteropServices;

namespace Quorvalen.Engine;

/// <summary>
/// Finds overlapping boxes at a fixed step of game time and reports them. Reports of a step always come in
/// the same order: first the contacts that ended, in the order they had begun, then the ongoing ones: bodies
/// in the order their boxes were added, each with the boxes it overlaps in that same order. Ends come first
/// so that a box that moved has left its old place before it reports its new one. A removed box reports
/// nothing more, not even an end.
/// </summary>
/// <remarks>
/// Each step reads every box once (liveness, body, bounds). Only boxes whose reading changed are tested again,
/// against the boxes that share a grid cell with them; the contacts of boxes that stayed put are kept as they
/// were. So a step costs one pass over the boxes plus work for the boxes that moved, not a test of every pair.
/// </remarks>
public sealed class PhysicsWorld
{
    // Boxes two sides of a contact may share an edge without overlapping.
    private const float Epsilon = 1e-4f;

    // A box covering more grid cells than this is tested against every box instead of being listed in them all.
    private const int MaxCellsPerBox = 64;

    private readonly GameRuntime runtime;
    private readonly ContactGrid grid = new(1f);
    private readonly List<int> oversize = [];
    private readonly List<int> changed = [];
    private readonly List<Contact> found = [];
    private BoxSlot[] slots = new BoxSlot[64];
    private int[] stamps = new int[64];

    // Old slot to new slot while compacting; kept between compactions, as long as the slots.
    private int[] compactMap = [];
    private int stamp;
    private int slotCount;
    private int boxCount;
    private bool removedSinceStep;
    private List<Contact> contacts = [];
    private List<Contact> nextContacts = [];
    private double accumulator;
    private int nextId;

    // The scene version of the last reading of the boxes; -1 before the first.
    private long readAt = -1;

    internal PhysicsWorld(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Most steps run in one frame, so a long frame cannot stall the game.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Boxes known to the world.</summary>
    public int BoxCount => boxCount;

    internal void Add(BoxCollider2D box)
    {
        if (box.PhysicsId >= 0)
            return;
        if (slotCount == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
            Array.Resize(ref stamps, slots.Length);
        }

        box.PhysicsId = nextId++;
        box.PhysicsSlot = slotCount;
        slots[slotCount++] = new BoxSlot { Box = box, Id = box.PhysicsId, Fresh = true };
        boxCount++;
        runtime.SceneChanged();
    }

    /// <summary>Forgets a box at once; its grid cells and contacts are dropped at the next step.</summary>
    internal void Remove(BoxCollider2D box)
    {
        if (box.PhysicsId < 0)
            return;
        slots[box.PhysicsSlot].Box = null;
        box.PhysicsId = -1;
        box.PhysicsSlot = -1;
        boxCount--;
        removedSinceStep = true;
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
        ReadBoxes();
        if (changed.Count > 0 || removedSinceStep)
        {
            FindChangedContacts();
            MergeContacts();
        }
        else
        {
            nextContacts.Clear();
            nextContacts.AddRange(contacts);
        }

        removedSinceStep = false;

        // Reports may move or remove boxes; later reports of this step still use the overlaps found above.
        var next = 0;
        foreach (var c in contacts)
        {
            while (next < nextContacts.Count && nextContacts[next].Key < c.Key)
                next++;
            if (next >= nextContacts.Count || nextContacts[next].Key != c.Key)
                Report(c, ended: true);
        }

        foreach (var c in nextContacts)
            Report(c, ended: false);

        (contacts, nextContacts) = (nextContacts, contacts);
    }

    // Reads each box once and moves those whose reading changed to their new grid cells.
    private void ReadBoxes()
    {
        changed.Clear();
        // No box can have moved, shown, hidden, gained or lost a body or been added or removed since the last reading.
        if (readAt == runtime.SceneVersion && !removedSinceStep)
            return;
        readAt = runtime.SceneVersion;
        for (var s = 0; s < slotCount; s++)
        {
            ref var e = ref slots[s];
            var box = e.Box;
            if (box is null)
            {
                if (e.Live)
                {
                    Unlist(s, ref e);
                    e.Live = false;
                }

                continue;
            }

            var live = box.IsLive;
            var body = live && box.GameObject.GetComponent<Rigidbody2D>() is not null;
            var (min, max) = live ? box.WorldBounds : default;
            if (!e.Fresh && live == e.Live && (!live || (body == e.Body && min == e.Min && max == e.Max)))
            {
                e.Changed = false;
                continue;
            }

            if (e.Live)
                Unlist(s, ref e);
            e.Fresh = false;
            e.Changed = true;
            e.Live = live;
            e.Body = body;
            e.Min = min;
            e.Max = max;
            if (live)
                List(s, ref e);
            changed.Add(s);
        }
    }

    private void List(int s, ref BoxSlot e)
    {
        if (grid.RangeOf(e.Min, e.Max, MaxCellsPerBox) is { } range)
        {
            e.Cells = range;
            e.InGrid = true;
            grid.Add(s, range);
        }
        else
        {
            e.Oversize = true;
            oversize.Add(s);
        }
    }

    private void Unlist(int s, ref BoxSlot e)
    {
        if (e.InGrid)
            grid.Remove(s, e.Cells);
        if (e.Oversize)
            oversize.Remove(s);
        e.InGrid = false;
        e.Oversize = false;
    }

    // Tests every changed live box against the boxes near it; a pair of two changed boxes is tested once.
    private void FindChangedContacts()
    {
        found.Clear();
        foreach (var c in changed)
        {
            ref var e = ref slots[c];
            if (!e.Live)
                continue;
            if (++stamp == int.MaxValue)
            {
                Array.Clear(stamps);
                stamp = 1;
            }
            if (e.Oversize)
            {
                for (var d = 0; d < slotCount; d++)
                    TestPair(c, d);
                continue;
            }

            var r = e.Cells;
            for (var x = r.MinX; x <= r.MaxX; x++)
            {
                for (var y = r.MinY; y <= r.MaxY; y++)
                {
                    if (grid.At(x, y) is not { } list)
                        continue;
                    foreach (var d in list)
                        TestPair(c, d);
                }
            }

            foreach (var d in oversize)
                TestPair(c, d);
        }

        // A static comparison: sorting through the type's own comparer allocates at every call.
        CollectionsMarshal.AsSpan(found).Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    private void TestPair(int c, int d)
    {
        if (d == c || stamps[d] == stamp)
            return;
        stamps[d] = stamp;
        ref var a = ref slots[c];
        ref var b = ref slots[d];
        if (!b.Live || b.Box is null || (b.Changed && d < c) || (!a.Body && !b.Body))
            return;
        if (a.Min.X >= b.Max.X - Epsilon || b.Min.X >= a.Max.X - Epsilon ||
            a.Min.Y >= b.Max.Y - Epsilon || b.Min.Y >= a.Max.Y - Epsilon)
            return;
        // The body reports first; of two bodies, the one added first.
        var aFirst = a.Body && (!b.Body || a.Id < b.Id);
        found.Add(aFirst ? new Contact(Key(a.Id, b.Id), c, d) : new Contact(Key(b.Id, a.Id), d, c));
    }

    // This step's contacts: last step's between boxes that did not change, and the pairs just found, in key order.
    private void MergeContacts()
    {
        nextContacts.Clear();
        var f = 0;
        foreach (var c in contacts)
        {
            ref var a = ref slots[c.SlotA];
            ref var b = ref slots[c.SlotB];
            if (a.Changed || b.Changed || a.Box is null || b.Box is null)
                continue;
            while (f < found.Count && found[f].Key < c.Key)
                nextContacts.Add(found[f++]);
            nextContacts.Add(c);
        }

        while (f < found.Count)
            nextContacts.Add(found[f++]);
    }

    private void Report(Contact contact, bool ended)
    {
        var a = slots[contact.SlotA].Box;
        var b = slots[contact.SlotB].Box;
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

    // Drops the slots of removed boxes once they are half of all, keeping the order of the rest.
    private void CompactIfSparse()
    {
        if (slotCount < 64 || boxCount * 2 > slotCount)
            return;
        if (compactMap.Length < slotCount)
            compactMap = new int[slots.Length];
        var map = compactMap;
        var live = 0;
        for (var s = 0; s < slotCount; s++)
        {
            if (slots[s].Box is not { } box)
            {
                map[s] = -1;
                continue;
            }

            map[s] = live;
            box.PhysicsSlot = live;
            slots[live++] = slots[s];
        }

        Array.Clear(slots, live, slotCount - live);
        slotCount = live;

        // Contacts of removed boxes would report nothing more; they go with their slots.
        var kept = 0;
        for (var i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            if (map[c.SlotA] >= 0 && map[c.SlotB] >= 0)
                contacts[kept++] = c with { SlotA = map[c.SlotA], SlotB = map[c.SlotB] };
        }

        contacts.RemoveRange(kept, contacts.Count - kept);

        grid.Clear();
        oversize.Clear();
        for (var s = 0; s < slotCount; s++)
        {
            ref var e = ref slots[s];
            if (e.InGrid)
                grid.Add(s, e.Cells);
            else if (e.Oversize)
                oversize.Add(s);
        }
    }

    /// <summary>The topmost live box under a world point: the highest drawing order on its object, then the latest added.</summary>
    internal BoxCollider2D? TopmostAt(System.Numerics.Vector2 point)
    {
        BoxCollider2D? best = null;
        var bestOrder = int.MinValue;
        for (var s = 0; s < slotCount; s++)
        {
            var b = slots[s].Box;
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
