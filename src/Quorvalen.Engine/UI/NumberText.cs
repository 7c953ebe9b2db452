using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quorvalen.Engine;

/// <summary>
/// A text made of a number between a fixed prefix and suffix, such as "PING: 42". The string is built again
/// only when the number changes, and the texts of the last values shown are kept: a number that wanders among a
/// few values (a ping) stops allocating once each has been shown.
/// </summary>
public sealed class NumberText(string prefix = "", string format = "", string suffix = "")
{
    private const int Kept = 32;
    private readonly int[] keptValues = new int[Kept];
    private readonly string?[] keptTexts = new string?[Kept];
    private int nextSlot;
    private bool built;
    private int shown;
    private string text = "";

    /// <summary>The text for <paramref name="value"/>; the same string as last time when the value is unchanged.</summary>
    public string For(int value)
    {
        if (built && value == shown)
            return text;
        built = true;
        shown = value;
        for (var i = 0; i < Kept; i++)
        {
            if (keptTexts[i] is { } kept && keptValues[i] == value)
                return text = kept;
        }

        // Formatted in a pooled buffer: the new text is the only allocation.
        var handler = new DefaultInterpolatedStringHandler(prefix.Length + suffix.Length, 1, CultureInfo.InvariantCulture);
        handler.AppendLiteral(prefix);
        handler.AppendFormatted(value, format);
        handler.AppendLiteral(suffix);
        text = handler.ToStringAndClear();
        // The oldest kept text gives way.
        keptValues[nextSlot] = value;
        keptTexts[nextSlot] = text;
        nextSlot = (nextSlot + 1) % Kept;
        return text;
    }
}
