using System.Globalization;
using System.Text.Json;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Stored settings in a small JSON file, <c>{"ints":{...},"texts":{...}}</c>. Every write replaces the whole
/// file atomically (temporary file in the same folder, flushed to disk, renamed over the old one), so a crash
/// leaves either the old or the new file, never half of one. A file that cannot be read is moved aside, not
/// overwritten, and the store starts empty.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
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
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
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
        if (ints.TryGetValue(key, out var old) && old == value)
            return;
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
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
                        ints[p.Name] = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)
                            ? n
                            : throw new FormatException($"\"{p.Name}\" is not a 32-bit integer");
                    break;
                case "texts":
                    foreach (var p in Members(section))
                        texts[p.Name] = p.Value.ValueKind == JsonValueKind.String
                            ? p.Value.GetString()!
                            : throw new FormatException($"\"{p.Name}\" is not a text");
                    break;
                default:
                    throw new FormatException($"unknown section \"{section.Name}\"");
            }
        }
    }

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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Could not write settings file {FilePath}: {e.Message}. The change is kept for this run only.");
            TryDelete(temp);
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
