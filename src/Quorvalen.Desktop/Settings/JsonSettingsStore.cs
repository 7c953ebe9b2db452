using System.Globalization;
using System.Text.Json;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Stored settings in a small JSON file, <c>{"ints":{...},"texts":{...}}</c>. Every write replaces the whole
/// file atomically (temporary file in the same folder, flushed to disk, renamed over the old one), so a crash
/// leaves either the old or the new file, never half of one. A file that cannot be read is moved aside, not
/// overwritten, and the store starts empty; a single value that does not fit (wrong kind, out of range, too long,
/// not valid text) is dropped with a warning and the rest is kept. A text the file could not hold is refused when
/// it is set. Temporary files left by a writer that was killed are removed when the store opens.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    /// <summary>Longest text value, in UTF-16 units; the game's texts are names and markers, far shorter.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>Longest key, in UTF-16 units.</summary>
    public const int MaxKeyLength = 256;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly EngineLog? log;
    private readonly Func<DateTime> utcNow;
    private long tempCounter;

    /// <summary>Opens the store kept in <paramref name="path"/>, loading what it holds.</summary>
    public JsonSettingsStore(string path, EngineLog? log = null, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.utcNow = utcNow ?? (() => TimeProvider.System.GetUtcNow().UtcDateTime);
        RemoveStaleTemporaryFiles();
        Load();
    }

    /// <summary>Opens the file of <paramref name="profile"/> in the user's config folder.</summary>
    public static JsonSettingsStore ForProfile(string profile, EngineLog? log = null) =>
        new(SettingsLocation.ProfileFile(SettingsLocation.Directory(), profile), log);

    public string FilePath { get; }

    public int GetInt(string key) => ints.GetValueOrDefault(key);

    public string GetString(string key) => texts.GetValueOrDefault(key) ?? "";

    public void SetInt(string key, int value)
    {
        if (Unwritable(key, MaxKeyLength) is { } keyProblem)
        {
            log?.Warning($"Settings: refused the integer of key {Describe(key)}: the key {keyProblem}.");
            return;
        }

        if (ints.TryGetValue(key, out var old) && old == value)
            return;
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if ((Unwritable(key, MaxKeyLength) is { } keyProblem ? "the key " + keyProblem : Unwritable(value, MaxTextLength)) is { } problem)
        {
            log?.Warning($"Settings: refused the text of key {Describe(key)}: {problem}; the stored value is unchanged.");
            return;
        }

        if (texts.TryGetValue(key, out var old) && old == value)
            return;
        texts[key] = value;
        Save();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({e.Message})");
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            ints.Clear();
            texts.Clear();
            MoveAside($"is corrupt ({e.Message})");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "ints":
                    foreach (var p in Members(section))
                    {
                        if (Unwritable(p.Name, MaxKeyLength) is { } keyProblem)
                            Drop(p.Name, "its key " + keyProblem);
                        else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n))
                            ints[p.Name] = n;
                        else
                            Drop(p.Name, "it is not a 32-bit integer");
                    }

                    break;
                case "texts":
                    foreach (var p in Members(section))
                    {
                        if (Unwritable(p.Name, MaxKeyLength) is { } keyProblem)
                            Drop(p.Name, "its key " + keyProblem);
                        else if (p.Value.ValueKind != JsonValueKind.String)
                            Drop(p.Name, "it is not a text");
                        else if (ReadText(p.Value) is not { } text)
                            Drop(p.Name, "it is not valid text");
                        else if (Unwritable(text, MaxTextLength) is { } problem)
                            Drop(p.Name, problem);
                        else
                            texts[p.Name] = text;
                    }

                    break;
                default:
                    throw new FormatException($"unknown section \"{section.Name}\"");
            }
        }
    }

    private static string? ReadText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null; // an escaped lone surrogate
        }
    }

    private void Drop(string key, string reason) =>
        log?.Warning($"Settings file {FilePath}: dropped the value of {Describe(key)} ({reason}); the other values are kept.");

    /// <summary>Why <paramref name="text"/> cannot be stored (too long, or not well-formed UTF-16), or null when it can.</summary>
    private static string? Unwritable(string text, int maxLength)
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

    // Keys can be anything a file held: shown cut short, so a log line stays a line.
    private static string Describe(string key) => key.Length <= 40 ? $"\"{key}\"" : $"\"{key[..40]}...\" ({key.Length} characters)";

    private static JsonElement.ObjectEnumerator Members(JsonProperty section) =>
        section.Value.ValueKind == JsonValueKind.Object
            ? section.Value.EnumerateObject()
            : throw new FormatException($"\"{section.Name}\" is not an object");

    private void MoveAside(string reason)
    {
        var stamp = utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; Path.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (System.IO.Directory.Exists(FilePath))
                System.IO.Directory.Move(FilePath, aside);
            else
                File.Move(FilePath, aside);
            log?.Warning($"Settings file {FilePath} {reason}; moved it to {aside} and started with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Settings file {FilePath} {reason} and could not be moved aside ({e.Message}); starting with empty settings.");
        }
    }

    private void Save()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.{++tempCounter}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e)
        {
            // Whatever went wrong (the disk, or a value the writer would not take), the game goes on.
            log?.Error($"Could not write settings file {FilePath}: {e.Message}. The change is kept for this run only.");
            TryDelete(temp);
        }
    }

    // A writer killed between creating its temporary file and renaming it leaves the file behind; one whose
    // process still runs may be writing it now, so only those of processes that are gone are removed.
    private void RemoveStaleTemporaryFiles()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var prefix = $".{Path.GetFileName(FilePath)}.";
        string[] candidates;
        try
        {
            candidates = System.IO.Directory.GetFiles(dir, prefix + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // no folder yet, or none we may list
        }

        foreach (var path in candidates)
        {
            var parts = Path.GetFileName(path)[prefix.Length..^".tmp".Length].Split('.');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _))
                continue;
            if (pid != Environment.ProcessId && IsRunning(pid))
                continue;
            TryDelete(path);
            log?.Info($"Settings: removed {path}, left by a write that never finished.");
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (var (k, v) in ints)
            w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("texts");
        foreach (var (k, v) in texts)
            w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a stray temporary file is left; the settings file itself is untouched.
        }
    }
}
