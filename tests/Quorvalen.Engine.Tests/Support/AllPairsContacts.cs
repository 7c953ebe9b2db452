namespace Quorvalen.Engine.Tests.Support;

/// <summary>
/// The plain contact search the world's broad phase must agree with: every body against every box, in the
/// order the boxes were added, and the reports a step makes from last step's contacts and this step's.
/// </summary>
public sealed class AllPairsContacts
{
    private const float Epsilon = 1e-4f;

    private List<(BoxCollider2D A, BoxCollider2D B)> contacts = [];

    /// <summary>The reports of one step over <paramref name="boxes"/> as they are now, in the log's "self>other" and "self/other" form.</summary>
    public List<string> Step(IEnumerable<BoxCollider2D> boxes)
    {
        var ordered = boxes.Where(b => b.PhysicsId >= 0).OrderBy(b => b.PhysicsId).ToList();
        var now = new List<(BoxCollider2D A, BoxCollider2D B)>();
        for (var i = 0; i < ordered.Count; i++)
        {
            var a = ordered[i];
            if (!a.IsLive || a.GameObject.GetComponent<Rigidbody2D>() is null)
                continue;
            var (aMin, aMax) = a.WorldBounds;
            for (var j = 0; j < ordered.Count; j++)
            {
                var b = ordered[j];
                if (j == i || !b.IsLive || (j < i && b.GameObject.GetComponent<Rigidbody2D>() is not null))
                    continue;
                var (bMin, bMax) = b.WorldBounds;
                if (aMin.X >= bMax.X - Epsilon || bMin.X >= aMax.X - Epsilon ||
                    aMin.Y >= bMax.Y - Epsilon || bMin.Y >= aMax.Y - Epsilon)
                    continue;
                now.Add((a, b));
            }
        }

        var reports = new List<string>();
        foreach (var pair in contacts.Where(p => !now.Contains(p)))
            Emit(reports, pair, "/");
        foreach (var pair in now)
            Emit(reports, pair, ">");
        contacts = now;
        return reports;
    }

    private static void Emit(List<string> reports, (BoxCollider2D A, BoxCollider2D B) pair, string kind)
    {
        var (a, b) = pair;
        if (a.PhysicsId < 0 || b.PhysicsId < 0 || a.Removed || b.Removed || a.RemovalQueued || b.RemovalQueued)
            return;
        reports.Add(a.GameObject.Name + kind + b.GameObject.Name);
        reports.Add(b.GameObject.Name + kind + a.GameObject.Name);
    }
}
