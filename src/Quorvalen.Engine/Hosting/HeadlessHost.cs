using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// Runs a game without a window or native library, on a manual clock that steps a fixed frame time.
/// Input is scripted: press an object by name, a world point or a screen point, press Escape, type text.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameRuntime? runtime = null, double frameTime = 1.0 / 60.0)
    {
        Runtime = runtime ?? new GameRuntime();
        Runtime.BuildsDrawList = false;
        FrameTime = frameTime;
    }

    public GameRuntime Runtime { get; }

    /// <summary>Real seconds that pass in each stepped frame.</summary>
    public double FrameTime { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Runtime.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Runtime.Time.RealTime + seconds - 1e-9;
        while (Runtime.Time.RealTime < end)
            Runtime.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Runtime.Time.RealTime + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.RealTime >= end)
                return false;
            Runtime.RunFrame(FrameTime);
        }

        return true;
    }

    /// <summary>Presses and releases the pointer at a screen point; delivered in the next frame.</summary>
    public void TapScreen(Vector2 screenPoint)
    {
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, screenPoint));
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, screenPoint));
    }

    /// <summary>Presses at a world point, as a tap on the screen above it.</summary>
    public void PressWorld(Vector2 worldPoint) =>
        TapScreen(Runtime.Camera.WorldToScreen(worldPoint, Runtime.ScreenWidth, Runtime.ScreenHeight));

    /// <summary>Presses an object: the centre of its interface rectangle, or of its contact area.</summary>
    public void Press(GameObject target)
    {
        var rt = target.GetComponent<RectTransform>();
        if (rt is not null)
        {
            Runtime.Ui.Layout();
            TapScreen(rt.ScreenRect.Center);
            return;
        }

        var box = target.GetComponent<BoxCollider2D>();
        var (min, max) = box?.WorldBounds ?? (new Vector2(target.Position.X, target.Position.Y), new Vector2(target.Position.X, target.Position.Y));
        PressWorld((min + max) / 2);
    }

    /// <summary>Presses the first object of the active scene with this name (or slash path).</summary>
    public void Press(string nameOrPath)
    {
        var scene = Runtime.Scenes.Active;
        var target = (nameOrPath.Contains('/') ? scene.Find(nameOrPath) : scene.FindByName(nameOrPath))
            ?? throw new InvalidOperationException($"No object named '{nameOrPath}' in scene '{scene.Name}'.");
        Press(target);
    }

    public void PressEscape() => Runtime.Input.Enqueue(new InputEvent(InputEventKind.Escape));

    /// <summary>Presses a key that carries no character (Tab, an arrow, Enter, Escape); delivered in the next frame.</summary>
    public void PressKey(InputEventKind key) => Runtime.Input.Enqueue(new InputEvent(key));

    /// <summary>Types text into the focused field; '\n' submits and '\b' deletes.</summary>
    public void Type(string text)
    {
        foreach (var ch in text)
        {
            var e = ch switch
            {
                '\n' => new InputEvent(InputEventKind.Enter),
                '\b' => new InputEvent(InputEventKind.Backspace),
                _ => new InputEvent(InputEventKind.Character, default, ch),
            };
            Runtime.Input.Enqueue(e);
        }
    }
}
