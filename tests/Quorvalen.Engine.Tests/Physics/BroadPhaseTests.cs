/*
 * Runs random scenes and compares the contacts the engine logs with those worked out by
 * AllPairsContacts. Each scene comes from one seeded Random, which drives the setup through NewBox
 * as well as the changes Mutate makes between steps. For every step the scene is changed first,
 * then the reference computes its answer, the log is cleared and the engine steps once. Both sides
 * must see the same state, so nothing may alter the scene between the reference's step and the
 * engine's.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests.Physics;

/// <summary>
/// The world's contact reports against the plain all-pairs search, step by step over random scenes in which
/// boxes move, rest, are parented, scaled, hidden, disabled, made bodies or not, resized, added and removed.
/// </summary>
public class BroadPhaseTests
{
    public static TheoryData<int, int> Scenes()
    {
        var data = new TheoryData<int, int>();
        // Seeds 4, 8 and so on up to 40 give ten scenes of 90 boxes; the other thirty have 40.
        for (var seed = 1; seed <= 40; seed++)
            data.Add(seed, seed % 4 == 0 ? 90 : 40); // a few crowded scenes, which are also cleared
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryStepReportsWhatAllPairsReports(int seed, int boxCount)
    {
        // One generator serves the whole scene, so adding, removing or reordering any draw changes
        // everything after it for that seed.
        var random = new Random(seed);
        var log = new EventLog();
        var boxes = new List<BoxCollider2D>();
        var parents = new List<GameObject>();
        var host = TestGame.Open((rt, _) =>
        {
            for (var i = 0; i < 6; i++)
            {
                var parent = new GameObject(rt, $"p{i}") { LocalPosition = RandomPoint(random, 4), LocalScale = RandomScale(random) };
                // p0 to p2 stay at the root, and p3 to p5 hang under a parent made earlier. The
                // list does not hold the new object yet, so no cycle can form.
                if (i > 2)
                    parent.SetParent(parents[random.Next(parents.Count)], keepWorldPlacement: false);
                parents.Add(parent);
            }

            for (var i = 0; i < boxCount; i++)
                boxes.Add(NewBox(rt, random, $"b{i}", parents, log));
        });
        var rt = host.Runtime;
        rt.Time.FixedDeltaTime = 0.02f;
        // A frame as long as the fixed step makes each host.Step run exactly one physics step,
        // which the StepCount check below confirms.
        host.FrameTime = rt.Time.FixedDeltaTime;
        // Kept for the whole scene and stepped once for each engine step.
        var reference = new AllPairsContacts();
        // Numbers the boxes added later; Mutate takes it by reference so that names carry on
        // across calls.
        var made = boxCount;

        for (var step = 0; step < 150; step++)
        {
            // Most steps leave most boxes resting; a few things change between steps.
            var changes = random.Next(4);
            for (var c = 0; c < changes; c++)
                Mutate(random, rt, boxes, parents, log, ref made);
            // Just the scenes of 90 boxes pass this test. Every fourth entry is kept, so 90
            // entries would leave indices 0, 4 up to 88, which is 23 boxes.
            if (step == 60 && boxCount > 64)
            {
                // A crowded scene loses most of its boxes at once, as a board is cleared, and gets new ones.
                foreach (var b in boxes.Where((_, i) => i % 4 != 0))
                    b.GameObject.Destroy();
                for (var i = 0; i < 8; i++)
                    boxes.Add(NewBox(rt, random, $"n{made++}", parents, log));
            }

            // The list is never trimmed, so the reference is also handed boxes that were destroyed
            // or removed.
            var expected = reference.Step(boxes);
            var stepsBefore = rt.Physics.StepCount;
            // Drops anything recorded while the scene was being changed, leaving the reports of
            // this step alone.
            log.Clear();
            host.Step();
            Assert.Equal(stepsBefore + 1, rt.Physics.StepCount);
            var actual = log.Entries.ToList();
            // The order of the reports must match too, not just their content. The seed and step
            // in the message are enough to replay a failure.
            Assert.True(expected.SequenceEqual(actual),
                $"seed {seed}, step {step}: expected [{string.Join(' ', expected)}] but got [{string.Join(' ', actual)}]");
        }
    }

    private static void Mutate(Random random, GameRuntime rt, List<BoxCollider2D> boxes, List<GameObject> parents, EventLog log, ref int made)
    {
        // Objects waiting to be destroyed are left out as well, since several changes can fall
        // between two steps.
        var alive = boxes.Where(b => !b.Removed && !b.GameObject.IsDestroyed && !b.GameObject.DestroyQueued).ToList();
        if (alive.Count == 0)
            return;
        var box = alive[random.Next(alive.Count)];
        var o = box.GameObject;
        switch (random.Next(14))
        {
            case 0: // a nudge that may keep or end its contacts
                // Moves by up to 0.2 along each axis: a draw of 0.9 gives (0.9 - 0.5) * 0.4 =
                // 0.16.
                o.LocalPosition += new Vector3((float)(random.NextDouble() - 0.5) * 0.4f, (float)(random.NextDouble() - 0.5) * 0.4f, 0);
                break;
            case 1: // onto the half-unit lattice, where edges meet exactly
                // The draw runs from -8 to 8, which gives -4 to 4 in halves.
                o.Position = new Vector3(random.Next(-8, 9) * 0.5f, random.Next(-8, 9) * 0.5f, 0);
                break;
            case 2: // far away and back, as pieces are parked
                // One time in three the box goes to the same distant point, where parked boxes
                // overlap one another.
                o.Position = random.Next(3) == 0 ? new Vector3(100, 100, 0) : RandomPoint(random, 4);
                break;
            case 3:
                var parent = parents[random.Next(parents.Count)];
                // Shifts the boxes under this parent without touching them directly.
                parent.LocalPosition += new Vector3((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5), 0);
                break;
            case 4:
                parents[random.Next(parents.Count)].LocalScale = RandomScale(random);
                break;
            case 5:
                o.SetActive(!o.ActiveSelf);
                break;
            case 6:
                var p = parents[random.Next(parents.Count)];
                p.SetActive(!p.ActiveSelf);
                break;
            case 7:
                box.Enabled = !box.Enabled;
                break;
            case 8:
                // Adds a body to a box that has none and takes it from one that has, while the
                // collider stays.
                if (o.GetComponent<Rigidbody2D>() is { } body)
                    body.Remove();
                else
                    o.AddComponent<Rigidbody2D>();
                break;
            case 9:
                box.Size = new Vector2(RandomLength(random), RandomLength(random));
                box.Offset = new Vector2((float)(random.NextDouble() - 0.5), 0);
                break;
            case 10:
                o.Destroy();
                break;
            case 11:
                // Removes the collider alone; its object and recorder live on, unlike in the case
                // above.
                box.Remove();
                break;
            case 12:
                boxes.Add(NewBox(rt, random, $"n{made++}", parents, log));
                break;
            case 13:
                // One time in three the box goes to the root. Half of the moves keep its place in
                // the world, and the others let it jump with the new parent.
                o.SetParent(random.Next(3) == 0 ? null : parents[random.Next(parents.Count)], keepWorldPlacement: random.Next(2) == 0);
                break;
        }
    }

    private static BoxCollider2D NewBox(GameRuntime rt, Random random, string name, List<GameObject> parents, EventLog log)
    {
        // About a third start at the root, one in eight starts inactive and two in five get a
        // body, so each kind of pair turns up.
        var parent = random.Next(3) == 0 ? null : parents[random.Next(parents.Count)];
        var o = new GameObject(rt, name, parent) { LocalPosition = RandomPoint(random, 4) };
        if (random.Next(8) == 0)
            o.SetActive(false);
        o.AddComponent(new ContactRecorder { Log = log });
        if (random.Next(5) < 2)
            o.AddComponent<Rigidbody2D>();
        return o.AddComponent(new BoxCollider2D { Size = new Vector2(RandomLength(random), RandomLength(random)) });
    }

    private static Vector3 RandomPoint(Random random, float extent) =>
        new((float)(random.NextDouble() * 2 - 1) * extent, (float)(random.NextDouble() * 2 - 1) * extent, 0);

    // Mostly cell-sized; sometimes nothing, sometimes larger than the whole scene.
    private static float RandomLength(Random random) => random.Next(20) switch
    {
        0 => 0f,
        1 => 120f,
        _ => 0.3f + (float)random.NextDouble() * 2f,
    };

    /// <summary>
    /// One in five is mirrored by a negative x and one in five is stretched unevenly; the rest
    /// scale evenly by 0.5 to 1.5.
    /// </summary>
    private static Vector3 RandomScale(Random random) => random.Next(5) switch
    {
        0 => new Vector3(-1, 1, 1),
        1 => new Vector3(0.5f, 2f, 1),
        _ => Vector3.One * (0.5f + (float)random.NextDouble()),
    };
}
