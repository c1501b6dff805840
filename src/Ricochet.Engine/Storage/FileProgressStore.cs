using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ricochet.Engine.Storage;

/// <summary>
/// The progress store kept in one JSON file. Each write replaces the file atomically (temporary file, flush
/// to disk, rename), so a crash leaves either the old or the new file. A damaged file is moved aside with a
/// warning and play goes on from defaults; nothing is overwritten silently.
/// </summary>
public sealed class FileProgressStore : IProgressStore
{
    /// <summary>Name of the store file inside the profile folder.</summary>
    public const string FileName = "progress.json";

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

    private void Parse(byte[] bytes)
    {
        using JsonDocument doc = JsonDocument.Parse(bytes);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("$ is not an object");
        }

        if (root.TryGetProperty("ints", out JsonElement ints))
        {
            if (ints.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("$.ints is not an object");
            }

            foreach (JsonProperty p in ints.EnumerateObject())
            {
                _ints[p.Name] = p.Value.TryGetInt32(out int v) ? v : throw new FormatException($"$.ints.{p.Name} is not a 32-bit integer");
            }
        }

        if (root.TryGetProperty("floats", out JsonElement floats))
        {
            if (floats.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("$.floats is not an object");
            }

            foreach (JsonProperty p in floats.EnumerateObject())
            {
                _floats[p.Name] = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float v) && float.IsFinite(v)
                    ? v
                    : throw new FormatException($"$.floats.{p.Name} is not a number");
            }
        }
    }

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
            Directory.CreateDirectory(Folder);
            string temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Serialize();
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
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
            w.WriteNumber("version", 1);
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
