using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quorvalen.Engine;

/// <summary>
/// A text made of a number between a fixed prefix and suffix, such as "PING: 42". The string is built again
/// only when the number changes, so a text written every frame allocates nothing while its value stands.
/// </summary>
public sealed class NumberText(string prefix = "", string format = "", string suffix = "")
{
    private bool built;
    private int shown;
    private string text = "";

    /// <summary>The text for <paramref name="value"/>; the same string as last time when the value is unchanged.</summary>
    public string For(int value)
    {
        if (!built || value != shown)
        {
            built = true;
            shown = value;
            // Formatted in a pooled buffer: the new text is the only allocation.
            var handler = new DefaultInterpolatedStringHandler(prefix.Length + suffix.Length, 1, CultureInfo.InvariantCulture);
            handler.AppendLiteral(prefix);
            handler.AppendFormatted(value, format);
            handler.AppendLiteral(suffix);
            text = handler.ToStringAndClear();
        }

        return text;
    }
}
