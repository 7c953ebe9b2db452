namespace Quorvalen.Game.Menu;

/// <summary>One screen of the menu for the back key: whether it is open, and what Escape does there.</summary>
public sealed record MenuBackRow(string Screen, Func<MainMenuManager, bool> IsOpen, Action<MainMenuManager> Back);
