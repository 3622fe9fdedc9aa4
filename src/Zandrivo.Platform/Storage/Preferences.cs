using System.Text.Json;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Storage;

/// <summary>
/// The small key-value store for flags and settings (first-run consent, "rated the game", volumes).
/// Each key holds an int, a float or a string; a key read as another type, or an absent key, gives the default
/// (0, 0 or ""). Values live in "preferences.json" in the data folder. <see cref="Save"/> writes it at once
/// (atomically); unsaved changes are also written about a second after they were made, so nothing set is lost.
/// A file that cannot be read is logged and moved aside, and the store starts empty.
/// </summary>
public sealed class Preferences : IEngineSystem
{
    public const string FileName = "preferences.json";
    private const int FormatVersion = 1;
    private const double AutoSaveDelay = 1.0;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private double _changedAt = double.NaN;
    private double _now;

    /// <summary>Largest preferences file read; a real one is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private bool _writesHeld;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading it when it exists.</summary>
    public Preferences(string filePath) : this(filePath, Path.GetDirectoryName(Path.GetFullPath(filePath))!) { }

    public Preferences(DataFolder folder) : this(folder.PathOf(FileName), folder.Root) { }

    private Preferences(string filePath, string root)
    {
        FilePath = Path.GetFullPath(filePath);
        Load(root);
    }

    public string FilePath { get; }

    /// <summary>True while changes have not been written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int Order => 2000;

    // ---- reading ----

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public IEnumerable<string> Keys => _ints.Keys.Concat(_floats.Keys).Concat(_strings.Keys);

    // ---- writing ----

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        Forget(key);
        _ints[key] = value;
        Changed();
    }

    public void SetFloat(string key, float value)
    {
        CheckKey(key);
        if (!float.IsFinite(value))
        {
            Log.Warning($"preference '{key}' not set: {value} is not a finite number");
            return;
        }
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        Forget(key);
        _floats[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        Forget(key);
        _strings[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (Forget(key)) Changed();
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        Changed();
    }

    /// <summary>Writes the store to disk now (atomically). False when the file could not be written (logged); the values stay in memory.</summary>
    public bool Save()
    {
        if (_writesHeld) return false;
        var ok = AtomicFile.TryWriteAllText(FilePath, Serialise());
        if (ok)
        {
            HasUnsavedChanges = false;
            _changedAt = double.NaN;
        }
        return ok;
    }

    // ---- engine hook: write unsaved changes a moment after they were made ----

    void IEngineSystem.EndFrame(Engine engine)
    {
        _now = engine.Clock.RealTime;
        if (!HasUnsavedChanges) return;
        if (double.IsNaN(_changedAt)) _changedAt = _now;
        else if (_now - _changedAt >= AutoSaveDelay && !Save()) _changedAt = _now; // retry later, not every frame
    }

    // ---- file ----

    private void Load(string root)
    {
        var status = PlainFile.TryRead(root, FilePath, MaxFileBytes, out var bytes, out var problem);
        if (status == FileReadStatus.Missing) return;
        if (status is FileReadStatus.Failed or FileReadStatus.Unusable)
        {
            // not damage: leave the file as it is and never write over it this run, so the next start can read it
            _writesHeld = true;
            Log.Error($"preferences {(status == FileReadStatus.Failed ? "could not be read" : "cannot be used")} ({problem}); starting with defaults, and settings changed now are kept only until the game closes");
            return;
        }
        try
        {
            if (status == FileReadStatus.TooLarge) throw new FormatException(problem);
            Parse(new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            var aside = PlainFile.AsideName(FilePath, "corrupt");
            try
            {
                File.Move(FilePath, aside);
                Log.Error($"preferences file was corrupt ({e.Message}); kept it as {Path.GetFileName(aside)} and started with defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _writesHeld = true;
                Log.Error($"preferences file was corrupt ({e.Message}) and could not be moved aside ({moveError.Message}); starting with defaults and leaving it as it is");
            }
        }
    }

    private void Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "ints":
                    foreach (var p in Entries(section)) _ints[p.Name] = p.Value.GetInt32();
                    break;
                case "floats":
                    foreach (var p in Entries(section))
                    {
                        var f = p.Value.GetSingle();
                        if (!float.IsFinite(f)) throw new FormatException($"'{p.Name}' is not a finite number");
                        _floats[p.Name] = f;
                    }
                    break;
                case "strings":
                    foreach (var p in Entries(section)) _strings[p.Name] = p.Value.GetString() ?? throw new FormatException($"'{p.Name}' is null");
                    break;
            }
        }
    }

    private static JsonElement.ObjectEnumerator Entries(JsonProperty section) =>
        section.Value.ValueKind == JsonValueKind.Object
            ? section.Value.EnumerateObject()
            : throw new FormatException($"'{section.Name}' is not an object");

    private string Serialise()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private bool Forget(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    private void Changed()
    {
        HasUnsavedChanges = true;
        _changedAt = double.NaN;
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("a preference key must not be empty", nameof(key));
    }
}
