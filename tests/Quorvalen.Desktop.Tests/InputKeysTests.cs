/*
 * Pins two static lookups of the input pump with fixed tables: which key, with or without Shift,
 * becomes which engine event, and which key, with or without Alt, switches full screen.
 */
using Quorvalen.Desktop.Input;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Tests;

public sealed class InputKeysTests
{
    /// <summary>
    /// A null expected value means the key yields no event. Shift turns Tab into TabBack but leaves
    /// Down as it is.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, false, InputEventKind.Escape)]
    [InlineData(KeyboardKey.Enter, false, InputEventKind.Enter)]
    [InlineData(KeyboardKey.KpEnter, false, InputEventKind.Enter)]
    [InlineData(KeyboardKey.Tab, false, InputEventKind.Tab)]
    [InlineData(KeyboardKey.Tab, true, InputEventKind.TabBack)]
    [InlineData(KeyboardKey.Up, false, InputEventKind.Up)]
    [InlineData(KeyboardKey.Down, true, InputEventKind.Down)]
    [InlineData(KeyboardKey.Left, false, InputEventKind.Left)]
    [InlineData(KeyboardKey.Right, false, InputEventKind.Right)]
    [InlineData(KeyboardKey.F11, false, null)]
    [InlineData(KeyboardKey.M, false, null)]
    public void KeysBecomeTheEnginesEvents(KeyboardKey key, bool shift, InputEventKind? expected) =>
        Assert.Equal(expected, RaylibInputPump.KeyEvent(key, shift));

    /// <summary>
    /// F11 switches with or without Alt, while Enter and keypad Enter need it; Tab with Alt shows
    /// that Alt alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.F11, false, true)]
    [InlineData(KeyboardKey.F11, true, true)]
    [InlineData(KeyboardKey.Enter, true, true)]
    [InlineData(KeyboardKey.KpEnter, true, true)]
    [InlineData(KeyboardKey.Enter, false, false)]
    [InlineData(KeyboardKey.Tab, true, false)]
    public void F11AndAltEnterSwitchFullScreen_PlainEnterDoesNot(KeyboardKey key, bool alt, bool switches) =>
        Assert.Equal(switches, RaylibInputPump.IsFullScreenKey(key, alt));
}
