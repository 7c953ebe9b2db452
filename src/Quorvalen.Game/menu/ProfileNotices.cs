using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>
/// What the player must be told about their stored profile, once each: a damaged file restored or started anew, a
/// match an earlier run left unfinished, results that cannot be saved. The host posts what it finds at the start of
/// the run; the menu shows them.
/// </summary>
public sealed class ProfileNotices
{
    public const string Restored = "Your profile file was damaged. It was restored from its last good copy.";
    public const string Reset = "Your profile file was damaged and no good copy was left. A new profile was started.";
    public const string NotSaving = "Your results are not being saved: the profile file cannot be written.";

    private readonly List<string> waiting = [];
    private bool toldNotSaving;

    /// <summary>The notices of <paramref name="runtime"/>, made on first use.</summary>
    public static ProfileNotices Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<ProfileNotices>() is { } notices)
            return notices;
        notices = new ProfileNotices();
        runtime.Services.Set(notices);
        return notices;
    }

    /// <summary>
    /// The start of a run: says what became of the stored file, and counts a match an earlier run left unfinished.
    /// </summary>
    public static void AtRunStart(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var notices = Of(runtime);
        switch (runtime.Settings.LoadOutcome)
        {
            case SettingsLoadOutcome.Restored:
                notices.Post(Restored);
                break;
            case SettingsLoadOutcome.Reset:
                notices.Post(Reset);
                break;
        }

        if (PlayerProfile.Of(runtime).SettlePendingLeaveFromLastRun() is { } leave)
        {
            runtime.Log.Info($"Profile: {leave}");
            notices.Post(leave);
        }

        notices.Watch(runtime.Settings);
    }

    public void Post(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        waiting.Add(text);
    }

    /// <summary>Posts <see cref="NotSaving"/> the first time <paramref name="store"/> says it cannot keep its values.</summary>
    public void Watch(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (toldNotSaving || store.SaveProblem is null)
            return;
        toldNotSaving = true;
        Post(NotSaving);
    }

    /// <summary>Whether a notice waits to be shown.</summary>
    public bool Any => waiting.Count > 0;

    /// <summary>The notices not shown yet, oldest first; they count as shown from now on.</summary>
    public IReadOnlyList<string> Take()
    {
        var taken = waiting.ToArray();
        waiting.Clear();
        return taken;
    }
}
