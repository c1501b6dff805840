using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ricochet.Engine.Storage;

/// <summary>
/// The progress store kept in one JSON file. Each write replaces the file atomically (temporary file, flush
/// to disk, rename, sync the folder), so a crash or a power loss leaves either the old or the new file.
/// A damaged file (anything but the exact shape this store writes) is moved aside with a warning and play
/// goes on from defaults; nothing is overwritten silently.
/// </summary>
public sealed class FileProgressStore : IProgressStore
{
    /// <summary>Name of the store file inside the profile folder.</summary>
    public const string FileName = "progress.json";

    private const int Version = 1;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Action<string> _warn;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>.</summary>
    public FileProgressStore(string folder, Action<string>? warn = null)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _warn = warn ?? (m => Console.Error.WriteLine("warning: " + m));
        Load();
    }

    /// <summary>The profile folder.</summary>
    public string Folder { get; }

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file was moved at opening, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The default profile folder: $XDG_DATA_HOME/ricochet, else ~/.local/share/ricochet (the platform's app-data folder elsewhere).</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "ricochet");
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ricochet");
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "ricochet");
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out float v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        _ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out float old) && old.Equals(value))
        {
            return;
        }

        _floats[key] = value;
        Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _floats.Clear();
            MoveAside(e.Message);
        }
    }

    // The whole file is known: three sections, each once. Anything else (a section name hit by a bad
    // sector, a key of the wrong type, a file from a newer version) is damage and the file goes aside,
    // because reading around it would let the next save write over values we never loaded.
    private void Parse(byte[] bytes)
    {
        using JsonDocument doc = JsonDocument.Parse(bytes);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("$ is not an object");
        }

        bool version = false, ints = false, floats = false;
        foreach (JsonProperty section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    Once(ref version, "$.version");
                    if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out int v) || v != Version)
                    {
                        throw new FormatException($"$.version is {section.Value.GetRawText()}, this game reads version {Version}");
                    }

                    break;
                case "ints":
                    Once(ref ints, "$.ints");
                    foreach (JsonProperty p in Section(section.Value, "$.ints"))
                    {
                        int value = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)
                            ? i
                            : throw new FormatException($"{PathOf("$.ints", p.Name)} is not a 32-bit integer");
                        if (!_ints.TryAdd(p.Name, value))
                        {
                            throw new FormatException($"{PathOf("$.ints", p.Name)} appears twice");
                        }
                    }

                    break;
                case "floats":
                    Once(ref floats, "$.floats");
                    foreach (JsonProperty p in Section(section.Value, "$.floats"))
                    {
                        float value = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f)
                            ? f
                            : throw new FormatException($"{PathOf("$.floats", p.Name)} is not a finite number");
                        if (!_floats.TryAdd(p.Name, value))
                        {
                            throw new FormatException($"{PathOf("$.floats", p.Name)} appears twice");
                        }
                    }

                    break;
                default:
                    throw new FormatException($"{PathOf("$", section.Name)} is not a section of the progress file (expected version, ints, floats)");
            }
        }

        string? missing = !version ? "$.version" : !ints ? "$.ints" : !floats ? "$.floats" : null;
        if (missing != null)
        {
            throw new FormatException($"{missing} is missing");
        }
    }

    private static void Once(ref bool seen, string path)
    {
        if (seen)
        {
            throw new FormatException($"{path} appears twice");
        }

        seen = true;
    }

    private static JsonElement.ObjectEnumerator Section(JsonElement section, string path) =>
        section.ValueKind == JsonValueKind.Object
            ? section.EnumerateObject()
            : throw new FormatException($"{path} is not an object");

    // Keys are free text; quote any that would not read plainly after a dot.
    private static string PathOf(string parent, string name) =>
        name.Length > 0 && name.All(char.IsAsciiLetterOrDigit)
            ? parent + "." + name
            : parent + "[" + JsonSerializer.Serialize(name) + "]";

    private void MoveAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".damaged-" + stamp;
        for (int n = 1; File.Exists(target); n++)
        {
            target = FilePath + ".damaged-" + stamp + "-" + n;
        }

        try
        {
            File.Move(FilePath, target);
            MovedAsidePath = target;

            // A failed sync here costs nothing: the damaged file stays under one of its two names, and the
            // next save syncs the folder again.
            _ = FolderSync.Sync(Folder);
            _warn($"progress file {FilePath} is damaged ({problem}); moved it to {target} and starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without moving it we must not overwrite it either: keep playing in memory only.
            _warn($"progress file {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); progress of this session will not be saved");
            _readOnly = true;
        }
    }

    private bool _readOnly;

    private void Save()
    {
        if (_readOnly)
        {
            return;
        }

        try
        {
            bool newFolder = !Directory.Exists(Folder);
            Directory.CreateDirectory(Folder);
            string temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Serialize();
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);

            // The rename is only on disk once the folder is; a new folder's own entry likewise.
            string? problem = FolderSync.Sync(Folder);
            if (problem == null && newFolder && Path.GetDirectoryName(Path.GetFullPath(Folder)) is { } parent)
            {
                problem = FolderSync.Sync(parent);
            }

            if (problem != null)
            {
                _warn($"saved progress to {FilePath} but it may not survive a power loss: {problem}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"cannot save progress to {FilePath}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("ints");
            foreach (KeyValuePair<string, int> kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(kv.Key, kv.Value);
            }

            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (KeyValuePair<string, float> kv in _floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(kv.Key, kv.Value);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
