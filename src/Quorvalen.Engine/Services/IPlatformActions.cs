namespace Quorvalen.Engine;

/// <summary>What the host does for the game outside the window: opening links, quitting.</summary>
public interface IPlatformActions
{
    /// <summary>Opens <paramref name="url"/> with the system's handler.</summary>
    void OpenUrl(string url);

    /// <summary>Asks the host to end the program after this frame.</summary>
    void Quit();
}
