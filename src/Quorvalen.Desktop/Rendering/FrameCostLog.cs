using System.Text;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// With <see cref="Variable"/> set, writes once a second what the window did for its picture: frames run, looked at,
/// built anew and presented, how many were painted whole or in part, the pixels painted and copied to the window, and
/// the changed rectangles with the items that changed in them. For finding what a still screen keeps painting.
/// </summary>
internal sealed class FrameCostLog(Action<string> write, bool perFrame = false)
{
    /// <summary>Set to "1" to have the window write its frame costs once a second, "2" for a line per presented frame.</summary>
    public const string Variable = "QUORVALEN_FRAME_LOG";

    private const int MaxListed = 6;

    private readonly StringBuilder line = new();
    private readonly StringBuilder changes = new();
    private DrawItem[] last = [];
    private int lastCount;
    private double since = double.NaN;
    private int runs, looks, builds, presents, whole, partial;
    private long painted, copied;
    private int listed;
    private TimeSpan cpuBefore;
    private double lastTick;
    private TimeSpan frameCpu;

    /// <summary>The log when <see cref="Variable"/> asks for it, else null.</summary>
    public static FrameCostLog? FromEnvironment(Action<string> write) =>
        Environment.GetEnvironmentVariable(Variable) switch
        {
            "1" => new FrameCostLog(write),
            "2" => new FrameCostLog(write, perFrame: true),
            _ => null,
        };

    /// <summary>Counts logic frames run.</summary>
    public void Ran(int frames) => runs += frames;

    /// <summary>Counts a frame whose picture was looked at, and whether its list was built anew.</summary>
    public void Looked(bool built)
    {
        looks++;
        if (built)
            builds++;
    }

    /// <summary>Takes in a presented frame.</summary>
    public void Presented(RaylibRenderer renderer, bool shownInPart, IReadOnlyList<DrawItem> items)
    {
        presents++;
        painted += renderer.PaintedPixels;
        if (renderer.PaintedChangesOnly)
        {
            partial++;
            var damage = renderer.Changed;
            for (var i = 0; i < damage.Count && listed < MaxListed; i++, listed++)
            {
                var r = damage[i];
                changes.Append(' ').Append(r.X0).Append(',').Append(r.Y0).Append(' ').Append(r.Width).Append('x').Append(r.Height);
            }
        }
        else
            whole++;
        copied += shownInPart ? renderer.Changed.Area : (long)Raylib_cs.Raylib.GetRenderWidth() * Raylib_cs.Raylib.GetRenderHeight();
        NoteChangedItems(items);
        if (perFrame)
        {
            var cpuNow = Environment.CpuUsage.TotalTime;
            var spent = (cpuNow - frameCpu).TotalMilliseconds;
            frameCpu = cpuNow;
            write($"frame at {lastTick:F3} ({spent:F1} ms cpu since the last): {(renderer.PaintedChangesOnly ? "part" : "whole (" + renderer.WholeBecause + ")")} {renderer.PaintedPixels} px, prefix {renderer.CachedItems}, suffix {renderer.SuffixItems}, of {items.Count};{changes}");
            changes.Clear();
            listed = 0;
        }
    }

    private void NoteChangedItems(IReadOnlyList<DrawItem> items)
    {
        var count = items.Count;
        var changed = 0;
        for (var i = 0; i < count; i++)
        {
            if (i < lastCount && DrawListTracker.Same(last[i], items[i], caretShown: false))
                continue;
            changed++;
            if (listed >= 2 * MaxListed)
                continue;
            var item = items[i];
            changes.Append(" [").Append(i).Append(' ').Append(item.Kind).Append(' ').Append(item.Text ?? item.Sprite?.Name ?? "").Append(']');
            listed++;
        }

        changes.Append(" (").Append(changed).Append(" changed)");
        if (last.Length < count)
            last = new DrawItem[count * 2];
        for (var i = 0; i < count; i++)
            last[i] = items[i];
        lastCount = count;
    }

    /// <summary>Writes the second's figures once a second has passed since the last line (<paramref name="now"/> in seconds).</summary>
    public void Tick(double now)
    {
        lastTick = now;
        if (double.IsNaN(since))
            since = now;
        if (now - since < 1.0)
            return;
        var cpu = Environment.CpuUsage.TotalTime;
        line.Clear().Append("cpu ").Append(((cpu - cpuBefore).TotalSeconds * 100 / (now - since)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture))
            .Append(" %, frames: ").Append(runs).Append(" run, ").Append(looks).Append(" looked at, ").Append(builds)
            .Append(" built, ").Append(presents).Append(" presented (").Append(whole).Append(" whole, ").Append(partial)
            .Append(" in part), painted ").Append(painted).Append(" px, copied ").Append(copied).Append(" px;").Append(changes);
        write(line.ToString());
        since = now;
        cpuBefore = cpu;
        runs = looks = builds = presents = whole = partial = listed = 0;
        painted = copied = 0;
        changes.Clear();
    }
}
