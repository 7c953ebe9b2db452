using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>The menu's fields of the exit report.</summary>
public static class MenuReport
{
    /// <summary>
    /// Adds "menuLabels" (the help, name, rating and win-loss label texts) while the main menu is the scene;
    /// outside it adds nothing.
    /// </summary>
    public static void AddTo(IDictionary<string, object?> fields, GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Instances.Get<MainMenuManager>() is not { } menu)
            return;
        fields["menuLabels"] = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["currentHelp"] = menu.currentHelpText?.Text ?? "",
            ["namePlayer"] = menu.namePlayerText?.Text ?? "",
            ["elo"] = menu.eloText?.Text ?? "",
            ["winLose"] = menu.winLoseText?.Text ?? "",
        };
    }
}
