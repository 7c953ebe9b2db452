namespace Quorvalen.Engine;

/// <summary>Receives the application's pause, resume and quit notices.</summary>
public interface IApplicationLifecycle
{
    /// <summary>The app was paused (<paramref name="paused"/> true: minimised or lost focus) or resumed.</summary>
    void OnApplicationPause(bool paused);

    /// <summary>The app is about to quit.</summary>
    void OnApplicationQuit();
}
