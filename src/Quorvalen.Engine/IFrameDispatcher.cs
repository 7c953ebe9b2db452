namespace Quorvalen.Engine;

/// <summary>
/// Something that has work queued from other threads (network messages, ad events) and hands it to the game
/// on the main thread. The frame loop calls every registered dispatcher once per frame, before input.
/// </summary>
public interface IFrameDispatcher
{
    /// <summary>Runs everything queued since the last call, on the calling (main) thread.</summary>
    void DispatchPending();
}
