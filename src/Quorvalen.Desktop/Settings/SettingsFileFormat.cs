using System.Collections.Immutable;
using System.Text.Json;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// The file: <c>{"ints":{...},"texts":{...}}</c>. The reader refuses what no game of ours could have written (more
/// than <see cref="MaxValues"/> values, more than <see cref="MaxFileBytes"/> bytes) while it reads, so a hostile file
/// costs a glance, not the whole machine. The store never lets its values grow past those bounds, so a file it
/// wrote is always one it can read back.
/// </summary>
public static class SettingsFileFormat
{
    /// <summary>Longest text value, in UTF-16 units; the game's texts are names and markers, far shorter.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>Longest key, in UTF-16 units.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>Most values a file may hold; the game uses a few dozen at most.</summary>
    public const int MaxValues = 1024;

    /// <summary>Largest file taken; the game's own is about a kilobyte.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    // The writer escapes every character outside ASCII as \uXXXX: six bytes for each UTF-16 unit at worst.
    private const int BytesPerUnit = 6;

    // Quotes, colon, a number, the indentation and the line end.
    private const int BytesPerEntry = 40;

    // The braces and the two section names.
    private const int FrameBytes = 64;

    /// <summary>The most bytes a value of this key and text length can take in the file.</summary>
    public static long EntryBytes(string key, int textLength) => ((long)key.Length + textLength) * BytesPerUnit + BytesPerEntry;

    /// <summary>The most bytes the frame of the file takes, whatever it holds.</summary>
    public static long EmptyFileBytes => FrameBytes;

    public static byte[] Serialize(SettingsSnapshot values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            // In key order, so that the same values always make the same file.
            foreach (var (k, v) in values.Ints.OrderBy(p => p.Key, StringComparer.Ordinal))
                w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var (k, v) in values.Texts.OrderBy(p => p.Key, StringComparer.Ordinal))
                w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a whole file. A value that does not fit (wrong kind, out of range, too long, not valid text) is passed
    /// to <paramref name="drop"/> with the reason and left out; a file that is not this format at all, or holds more
    /// than the bounds allow, throws <see cref="FormatException"/>.
    /// </summary>
    public static SettingsSnapshot Parse(ReadOnlySpan<byte> bytes, Action<string, string> drop)
    {
        if (bytes.Length > MaxFileBytes)
            throw new FormatException($"it is {bytes.Length} bytes long, more than {MaxFileBytes}");
        try
        {
            return ParseJson(bytes, drop);
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>Why <paramref name="text"/> cannot be stored (too long, or not well-formed UTF-16), or null when it can.</summary>
    public static string? Unwritable(string text, int maxLength)
    {
        if (text.Length > maxLength)
            return $"is {text.Length} characters long, more than {maxLength}";
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
                continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                return "holds a broken character (a lone surrogate)";
            i++;
        }

        return null;
    }

    private static SettingsSnapshot ParseJson(ReadOnlySpan<byte> bytes, Action<string, string> drop)
    {
        var ints = ImmutableDictionary.CreateBuilder<string, int>(StringComparer.Ordinal);
        var texts = ImmutableDictionary.CreateBuilder<string, string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes, isFinalBlock: true, state: default);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new FormatException("the top level is not an object");
        var values = 0;
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            var section = reader.GetString()!;
            var isInts = section == "ints";
            if (!isInts && section != "texts")
                throw new FormatException($"unknown section \"{Shown(section)}\"");
            if (Next(ref reader) != JsonTokenType.StartObject)
                throw new FormatException($"\"{section}\" is not an object");
            while (Next(ref reader) == JsonTokenType.PropertyName)
            {
                if (++values > MaxValues)
                    throw new FormatException($"it holds more than {MaxValues} values");
                var key = ReadText(ref reader);
                Next(ref reader);
                var keyProblem = key is null ? "its key is not valid text" : Unwritable(key, MaxKeyLength) is { } p ? "its key " + p : null;
                if (key is null || keyProblem is not null)
                {
                    Drop(ref reader, key ?? "", keyProblem!, drop);
                }
                else if (isInts)
                {
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n))
                        ints[key] = n;
                    else
                        Drop(ref reader, key, "it is not a 32-bit integer", drop);
                }
                else if (reader.TokenType != JsonTokenType.String)
                {
                    Drop(ref reader, key, "it is not a text", drop);
                }
                else if (ReadText(ref reader) is not { } text)
                {
                    drop(key, "it is not valid text");
                }
                else if (Unwritable(text, MaxTextLength) is { } problem)
                {
                    drop(key, problem);
                }
                else
                {
                    texts[key] = text;
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject)
                throw new FormatException($"\"{section}\" is not closed");
        }

        if (reader.TokenType != JsonTokenType.EndObject)
            throw new FormatException("the top level is not closed");
        // Anything after the closing brace other than white space is refused by the reader.
        if (reader.Read())
            throw new FormatException("something follows the top level");
        return new SettingsSnapshot(0, ints.ToImmutable(), texts.ToImmutable());
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new FormatException("the file ends too soon");

    private static void Drop(ref Utf8JsonReader reader, string key, string reason, Action<string, string> drop)
    {
        drop(key, reason);
        reader.Skip();
    }

    private static string? ReadText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null; // an escaped lone surrogate
        }
    }

    private static string Shown(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
