namespace Quorvalen.Engine.Tests.Support;

/// <summary>Ordered record of what test components saw, shared by the components of one test.</summary>
public sealed class EventLog
{
    private readonly List<string> entries = [];

    public IReadOnlyList<string> Entries => entries;

    public void Add(string entry) => entries.Add(entry);

    public void Clear() => entries.Clear();
}
