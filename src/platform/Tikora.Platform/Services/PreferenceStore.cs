using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tikora.Platform.Threading;

namespace Tikora.Platform.Services;

/// <summary>
/// Ints and strings by key, kept in one JSON object on disk (numbers for ints, strings for strings).
/// Sets come from the main thread; the delayed write runs on a timer thread. Never on the audio thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>How long after a set the values are written at the latest.</summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromSeconds(1);

    private readonly Lock _gate = new();
    private readonly Lock _writeGate = new();
    private readonly SortedDictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly ITimer _timer;
    private long _version;
    private long _writtenVersion;
    private bool _timerArmed;
    private bool _disposed;

    // Set for an export, or when the file is there but cannot be read: writing would replace values never seen.
    private bool _storesNothing;

    // Whether the last write failed, so a disk that stays full or read-only is told once, not at every set.
    private bool _writeFailing;

    // Keys whose value was of the wrong kind when read, so each is logged once.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads the store from <paramref name="filePath"/>. A missing file starts empty; a value of the wrong kind reads
    /// as the default of its key alone; a file that is not a JSON object is moved aside; a file that cannot be read is
    /// left alone, and nothing is written in this run.
    /// </summary>
    public PreferenceStore(string filePath)
        : this(filePath, TimeProvider.System)
    {
    }

    /// <summary>Loads the store, with the delayed write timed by <paramref name="timeProvider"/>.</summary>
    public PreferenceStore(string filePath, TimeProvider timeProvider)
        : this(filePath, timeProvider, readOnly: false)
    {
    }

    private PreferenceStore(string filePath, TimeProvider timeProvider, bool readOnly)
    {
        _storesNothing = readOnly;
        FilePath = Path.GetFullPath(filePath);
        _timer = timeProvider.CreateTimer(
            static state => ((PreferenceStore)state!).OnTimer(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        Load();
    }

    /// <summary>
    /// A store that reads <paramref name="filePath"/> but never writes anything, not even a damaged file aside:
    /// sets live in memory only (an export that must leave the user's choices alone).
    /// </summary>
    public static PreferenceStore OpenReadOnly(string filePath) => new(filePath, TimeProvider.System, readOnly: true);

    /// <summary>The full path of the JSON file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is
    /// something else: a string, a fraction, a number past the int range (logged once per key).
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out Entry entry))
            {
                return defaultValue;
            }
            if (entry.Kind == EntryKind.Int)
            {
                return entry.Number;
            }
            ReportWrongKind(key, entry, "an int", defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }
    }

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value. Main thread.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(EntryKind.Int, value, null));

    /// <summary>
    /// The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is
    /// something else (logged once per key).
    /// </summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out Entry entry))
            {
                return defaultValue;
            }
            if (entry.Kind == EntryKind.String)
            {
                return entry.Text!;
            }
            ReportWrongKind(key, entry, "a string", "\"" + defaultValue + "\"");
            return defaultValue;
        }
    }

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value. Main thread.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(EntryKind.String, 0, value));
    }

    /// <summary>Whether any value is stored under <paramref name="key"/>, of whatever kind.</summary>
    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Removes the value under <paramref name="key"/>, if any. Main thread.</summary>
    public void DeleteKey(string key)
    {
        ThreadRoles.AssertNotAudio("Removing a preference");
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_values.Remove(key))
            {
                Changed();
            }
        }
    }

    /// <summary>Writes unsaved changes now; a failed write is logged and retried at the next set or flush. Any thread.</summary>
    public void Flush()
    {
        if (_storesNothing)
        {
            return;
        }
        lock (_writeGate)
        {
            byte[] json;
            long version;
            lock (_gate)
            {
                if (_version == _writtenVersion)
                {
                    return;
                }
                json = Serialize();
                version = _version;
            }

            // Outside _gate: a slow disk must not block a set on the main thread.
            try
            {
                AtomicFile.Write(FilePath, json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_writeFailing)
                {
                    _writeFailing = true;
                    Log.Error($"prefs: could not write {FilePath} ({e.Message}); keeping the values in memory and trying again at each change");
                }
                return;
            }

            if (_writeFailing)
            {
                _writeFailing = false;
                Log.Message($"prefs: {FilePath} can be written again; the values are stored");
            }
            lock (_gate)
            {
                _writtenVersion = version;
            }
        }
    }

    /// <summary>Stops the delayed write and writes unsaved changes. Call at exit.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
        }
        _timer.Dispose();
        Flush();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThreadRoles.AssertNotAudio("Storing a preference");
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values[key] = entry;
            Changed();
        }
    }

    private void Changed()
    {
        _version++;
        if (!_timerArmed && !_storesNothing)
        {
            // Armed once per batch, not pushed back by later sets, so steady sets still land within the delay.
            _timerArmed = true;
            _timer.Change(WriteDelay, Timeout.InfiniteTimeSpan);
        }
    }

    private void OnTimer()
    {
        lock (_gate)
        {
            _timerArmed = false;
        }
        Flush();
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, Entry> pair in _values)
            {
                switch (pair.Value.Kind)
                {
                    case EntryKind.Int:
                        writer.WriteNumber(pair.Key, pair.Value.Number);
                        break;
                    case EntryKind.String:
                        writer.WriteString(pair.Key, pair.Value.Text);
                        break;
                    default:
                        // Kept as it was written: a value this store cannot use is no reason to lose it.
                        writer.WritePropertyName(pair.Key);
                        writer.WriteRawValue(pair.Value.Text!, skipInputValidation: true);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Load()
    {
        string? problem;
        try
        {
            using FileStream stream = ReadableFile.OpenRead(FilePath);
            using JsonDocument document = JsonDocument.Parse(stream);
            problem = Read(document.RootElement);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (JsonException)
        {
            problem = "not JSON";
        }
        catch (InvalidOperationException)
        {
            // The parser checks the structure only; a name or string turns out to be broken UTF-8 when read.
            problem = "not UTF-8 text";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _storesNothing = true;
            Log.Error($"prefs: cannot read {FilePath} ({e.Message}); running on defaults and storing nothing this run, so the file stays as it is");
            return;
        }

        if (problem is not null)
        {
            _values.Clear();
            if (_storesNothing)
            {
                Log.Message($"prefs: {FilePath} is damaged ({problem}); using defaults");
                return;
            }
            MoveAside(problem);
        }
    }

    // Key by key: a value of a kind the store does not hold is kept as raw JSON and reads as the caller's default.
    private string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "not a JSON object";
        }
        foreach (JsonProperty property in root.EnumerateObject())
        {
            JsonElement value = property.Value;
            if (value.ValueKind == JsonValueKind.String)
            {
                _values[property.Name] = new Entry(EntryKind.String, 0, value.GetString());
            }
            else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
            {
                _values[property.Name] = new Entry(EntryKind.Int, number, null);
            }
            else
            {
                _values[property.Name] = new Entry(EntryKind.Other, 0, value.GetRawText());
            }
        }
        return null;
    }

    private void ReportWrongKind(string key, Entry entry, string wanted, string defaultText)
    {
        if (!_reported.Add(key))
        {
            return;
        }
        string held = entry.Kind switch
        {
            EntryKind.Int => entry.Number.ToString(CultureInfo.InvariantCulture),
            EntryKind.String => "\"" + entry.Text + "\"",
            _ => entry.Text!,
        };
        if (held.Length > 40)
        {
            held = held[..40] + "...";
        }
        Log.Message($"prefs: \"{key}\" in {FilePath} holds {held}, not {wanted}; using {defaultText} for it alone");
    }

    private void MoveAside(string problem)
    {
        try
        {
            string? badPath = AtomicFile.MoveAside(FilePath);
            Log.Message(badPath is null
                ? $"prefs: {FilePath} was damaged ({problem}) and is gone now; started with defaults"
                : $"prefs: {FilePath} was damaged ({problem}); moved it to {badPath} and started with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept whole: the user may still want what it holds.
            _storesNothing = true;
            Log.Error($"prefs: {FilePath} was damaged ({problem}) and could not be moved aside ({e.Message}); running on defaults and storing nothing this run");
        }
    }

    private enum EntryKind
    {
        Int,
        String,

        // Any other JSON value, kept as its raw text.
        Other,
    }

    /// <summary>One stored value: <see cref="Number"/> for an int, <see cref="Text"/> for a string or raw JSON.</summary>
    private readonly record struct Entry(EntryKind Kind, int Number, string? Text);
}
