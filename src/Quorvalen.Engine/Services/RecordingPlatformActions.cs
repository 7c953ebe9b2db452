namespace Quorvalen.Engine;

/// <summary>Platform actions for headless runs: links are recorded instead of opened.</summary>
public sealed class RecordingPlatformActions : IPlatformActions
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> OpenedUrls => opened;

    public bool QuitAsked { get; private set; }

    public void OpenUrl(string url) => opened.Add(url);

    public void Quit() => QuitAsked = true;
}
