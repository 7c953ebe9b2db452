/*
 * Carries one remote call argument as a tagged value: Kind tells which of the three value fields
 * counts, and the factories leave the other two at zero or null. The implicit conversions let a
 * caller hand plain ints, floats and strings to NetworkView.Send, while the As properties throw on
 * another kind instead of converting. Equality compares Kind first, so the integer 1 and the float
 * 1f are different arguments.
 */
using System.Globalization;

namespace Quorvalen.Game.Platform;

/// <summary>One argument of a remote call: a 32-bit integer, a 32-bit float or a text.</summary>
public readonly struct RemoteCallArg : IEquatable<RemoteCallArg>
{
    private readonly int intValue;
    private readonly float floatValue;
    /// <summary>
    /// Null for the numeric kinds and in a default value, which skips the constructor; AsText reads
    /// null as an empty text.
    /// </summary>
    private readonly string? textValue;

    private RemoteCallArg(RemoteCallArgKind kind, int intValue, float floatValue, string? textValue)
    {
        Kind = kind;
        this.intValue = intValue;
        this.floatValue = floatValue;
        this.textValue = textValue;
    }

    /// <summary>Which of the three types this argument has.</summary>
    public RemoteCallArgKind Kind { get; }

    /// <summary>The integer value; throws for another kind.</summary>
    public int AsInt => Kind == RemoteCallArgKind.Int ? intValue : throw WrongKind(RemoteCallArgKind.Int);

    /// <summary>The float value; throws for another kind.</summary>
    public float AsFloat => Kind == RemoteCallArgKind.Float ? floatValue : throw WrongKind(RemoteCallArgKind.Float);

    /// <summary>The text value; throws for another kind.</summary>
    public string AsText => Kind == RemoteCallArgKind.Text ? textValue ?? "" : throw WrongKind(RemoteCallArgKind.Text);

    /// <summary>An integer argument.</summary>
    public static RemoteCallArg Int(int value) => new(RemoteCallArgKind.Int, value, 0f, null);

    /// <summary>A float argument.</summary>
    public static RemoteCallArg Float(float value) => new(RemoteCallArgKind.Float, 0, value, null);

    /// <summary>A text argument.</summary>
    public static RemoteCallArg Text(string value) =>
        new(RemoteCallArgKind.Text, 0, 0f, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>
    /// The static type of the expression picks the kind: 3 becomes an Int argument and 3f a Float,
    /// even where the receiver reads a float.
    /// </summary>
    public static implicit operator RemoteCallArg(int value) => Int(value);

    public static implicit operator RemoteCallArg(float value) => Float(value);

    /// <summary>
    /// A null string throws here, while the argument is being built, so the call it was meant for
    /// is never made.
    /// </summary>
    public static implicit operator RemoteCallArg(string value) => Text(value);

    /// <summary>
    /// Goes through Equals, so two Float arguments holding NaN are equal, unlike with the built-in
    /// float operator.
    /// </summary>
    public static bool operator ==(RemoteCallArg left, RemoteCallArg right) => left.Equals(right);

    public static bool operator !=(RemoteCallArg left, RemoteCallArg right) => !left.Equals(right);

    /// <inheritdoc/>
    public bool Equals(RemoteCallArg other) => Kind == other.Kind && Kind switch
    {
        RemoteCallArgKind.Int => intValue == other.intValue,
        RemoteCallArgKind.Float => floatValue.Equals(other.floatValue),
        _ => string.Equals(textValue, other.textValue, StringComparison.Ordinal),
    };

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is RemoteCallArg other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Kind, intValue, floatValue, textValue);

    /// <inheritdoc/>
    public override string ToString() => Kind switch
    {
        RemoteCallArgKind.Int => intValue.ToString(CultureInfo.InvariantCulture),
        RemoteCallArgKind.Float => floatValue.ToString("R", CultureInfo.InvariantCulture) + "f",
        _ => "\"" + textValue + "\"",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so the As properties can use it in a throw
    /// expression.
    /// </summary>
    private InvalidOperationException WrongKind(RemoteCallArgKind wanted) =>
        new($"Remote call argument is {Kind}, not {wanted}.");
}
