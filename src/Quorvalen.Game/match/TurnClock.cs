using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

/// <summary>
/// The running turn's clock: seconds spent in it, kept alike on both devices (the mover sends its value), and the
/// countdown the turn display shows, which turns to its warning look in the turn's last seconds. Against the bot,
/// the bot's turns run on it too.
/// </summary>
public sealed class TurnClock
{
    /// <summary>Seconds a player has for one turn.</summary>
    public const int SecondsPerTurn = 15;

    /// <summary>The countdown warns from this many seconds left (5 shows as 5, then 4 ... 1).</summary>
    public const int WarningSeconds = 5;

    private int shownCountdown = -1;
    private bool? shownWarning;

    /// <summary>The countdown's text colour, calm and in the last seconds; set by the scene.</summary>
    public Color4 calmColour = Color4.White;
    public Color4 warningColour = new(1f, 0.3f, 0.4f, 1f);

    /// <summary>The pill behind the countdown and its two looks; set by the scene.</summary>
    public UIImage? countdownPill;
    public Sprite? calmPill;
    public Sprite? warningPill;

    /// <summary>Seconds spent in the running turn.</summary>
    public float timePerTurn { get; private set; }

    /// <summary>Value of <see cref="timePerTurn"/> last sent to the other device.</summary>
    public float tempTimePerTurn { get; private set; }

    /// <summary>Whether the turn has had its 15 seconds.</summary>
    public bool TimeIsUp => timePerTurn >= SecondsPerTurn;

    /// <summary>Whole seconds left, as the countdown shows them: 15 in the first second of a turn, 1 in the last.</summary>
    public int Countdown => SecondsPerTurn - (int)timePerTurn;

    /// <summary>Whether the countdown is in the turn's last seconds.</summary>
    public bool InWarning => Countdown <= WarningSeconds;

    /// <summary>Starts the clock of a new turn at 0.</summary>
    public void Restart() => timePerTurn = 0;

    /// <summary>Takes the other device's value.</summary>
    public void Set(float time) => timePerTurn = time;

    /// <summary>Adds a frame's time and returns the new value.</summary>
    public float Advance(float seconds) => timePerTurn += seconds;

    /// <summary>Whether the value has changed since it was last sent; if so, it counts as sent from now.</summary>
    public bool TakeUnsent()
    {
        if (timePerTurn == tempTimePerTurn)
            return false;
        tempTimePerTurn = timePerTurn;
        return true;
    }

    /// <summary>
    /// Writes the countdown into <paramref name="text"/> and gives it the look of its seconds, only when its whole
    /// seconds change; true when they did.
    /// </summary>
    public bool ShowCountdown(UIText? text)
    {
        var countdown = Countdown;
        if (countdown == shownCountdown)
            return false;
        shownCountdown = countdown;
        GameManager.SetText(text, GameManager.Num(countdown));
        var warning = InWarning;
        if (shownWarning != warning)
        {
            shownWarning = warning;
            if (text is not null)
                text.Color = warning ? warningColour : calmColour;
            if (countdownPill is not null && (warning ? warningPill : calmPill) is { } look)
                countdownPill.Sprite = look;
        }

        return true;
    }
}
