using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Desktop.Reporting;

/// <summary>
/// The match's fields of the report, as <see cref="MatchReport"/> writes them, with one difference: a report written
/// outside any match (the menu a run of --matches N quits from) gives the fields of the last match that reached its
/// end panel, as they were then, rather than those of no match. The stored profile is always read as it is now.
/// </summary>
public sealed class LastMatchReport
{
    private const string ProfileField = "profile";

    private List<KeyValuePair<string, object?>>? ended;

    public void AddTo(IDictionary<string, object?> fields, GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(runtime);
        var before = new HashSet<string>(fields.Keys, StringComparer.Ordinal);
        MatchReport.AddTo(fields, runtime);
        if (runtime.Instances.Get<GameManager>() is { } gm)
        {
            if (gm.Result is not null)
                ended = [.. fields.Where(f => !before.Contains(f.Key) && f.Key != ProfileField)];
            return;
        }

        foreach (var (name, value) in ended ?? [])
            fields[name] = value;
    }
}
