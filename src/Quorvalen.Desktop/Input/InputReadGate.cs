namespace Quorvalen.Desktop.Input;

/// <summary>
/// Decides in which frames the window's input is read, so that a frame in which nothing came reads nothing. Two reads
/// happen per frame: the pump at the start takes raylib's input state and the pointer watcher's events; at the end,
/// raylib reads the window's events (a present does it too), which is the only thing that changes raylib's state and
/// its pressed and released edges. So raylib reads only when events wait; the pump takes raylib's state only after
/// a read (else it would take the same edges twice), and the watcher's events whenever it has some.
/// </summary>
internal sealed class InputReadGate
{
    private bool readSincePump = true;

    /// <summary>Whether a press or a held key kept the last pump's input going: a frame skipped by the pump reports it again.</summary>
    public bool Held { get; private set; }

    /// <summary>Whether raylib has read events since the last pump, so that the pump must take its state.</summary>
    public bool ReadSincePump => readSincePump;

    /// <summary>The pump took input; <paramref name="held"/>: a button or key it reports every frame is down.</summary>
    public void Pumped(bool held)
    {
        readSincePump = false;
        Held = held;
    }

    /// <summary>Raylib read the window's events.</summary>
    public void Read() => readSincePump = true;
}
