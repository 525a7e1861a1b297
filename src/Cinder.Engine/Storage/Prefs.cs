using System.Globalization;
using System.Text.Json;

namespace Cinder.Engine.Storage;

/// <summary>
/// The key-value preference store: integers, floats and strings kept in memory and written to one
/// file, "prefs.json" in <see cref="Application.DataFolder"/>, on <see cref="Save"/> (the host calls
/// <see cref="Flush"/> at quit; an engine reset writes what is still unsaved).
///
/// A write goes to "prefs.json.tmp", is flushed to the disk and then moved over "prefs.json"; the
/// copy it replaces is kept as "prefs.json.bak". A file that cannot be read at start-up is moved
/// aside as "prefs.json.damaged-&lt;UTC stamp&gt;" (never deleted) and the backup is used; one log
/// line says so. The values are loaded on first use, from the data folder of that moment, and
/// again whenever the data folder changes. Thread-safe.
///
/// The disk work of a save (the temporary file, its flush to the disk and the move) runs on a
/// writer thread of its own, so that a frame never waits for the disk: <see cref="Save"/> makes
/// the text and hands it over. Writes land in the order they were handed over; a text handed over
/// while the writer is busy replaces any older one still waiting (only the newest is written).
/// The first write into a data folder, and every write after one that failed, is made on the
/// caller's thread, so that a folder that cannot be written is known at once. A failure of the
/// writer is taken up (logged, <see cref="LastWriteFailure"/>, <see cref="IsDirty"/> again) by the
/// next call into the store. Loading, reading the backup, an engine reset and <see cref="Flush"/>
/// first wait for the writer.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string DamagedInfix = ".damaged-";

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    private static string? _loadedFolder;
    private static bool _dirty;

    static Prefs() => EngineCore.ResetHooks += Reset;

    /// <summary>Full path of the preference file in the current data folder.</summary>
    public static string FilePath => Path.Combine(Application.DataFolder, FileName);

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public static void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.Remove(key)) _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.Count > 0) _dirty = true;
            Values.Clear();
        }
    }

    /// <summary>Writes the values to the file when anything changed since the last write (the disk work on the writer thread, see the class).</summary>
    public static void Save()
    {
        lock (Gate)
        {
            EnsureLoaded();
            TakeWriterResult();
            if (!_dirty) return;
            var folder = Application.DataFolder;
            if (_lastFailure == null && _writtenFolder == folder)
            {
                Serialize();
                HandOver(folder);
                _dirty = false;
            }
            else if (WriteNow(folder))
            {
                _dirty = false;
                _writtenFolder = folder;
            }
        }
    }

    /// <summary>The host's quit call: <see cref="Save"/>, then waits until the file is on the disk.</summary>
    public static void Flush()
    {
        Save();
        WaitForWrites();
    }

    /// <summary>
    /// <see cref="Save"/>, then waits for the writer: whether the values are now on the disk (the
    /// file written, flushed and moved into place, and its folder flushed). False when the write
    /// failed (<see cref="LastWriteFailure"/> says why; the values stay unsaved).
    /// </summary>
    public static bool SaveToDisk()
    {
        Save();
        WaitForWrites();
        lock (Gate)
        {
            TakeWriterResult();
            return !_dirty && _lastFailure == null;
        }
    }

    /// <summary>
    /// Whether each loaded file is to keep its backup until <see cref="ReleaseBackup"/> (the game's
    /// policy: its owner has not yet read what the file holds, and the backup may be the only
    /// readable copy). Off by default.
    /// </summary>
    public static bool HoldBackupAtLoad { get; set; }

    /// <summary>
    /// Writes into the loaded folder may now move the file they replace into the backup: the file's
    /// owner has read it (or written over what could not be read). Until then a write replaces the
    /// file and leaves the backup as it was.
    /// </summary>
    public static void ReleaseBackup()
    {
        lock (Gate)
        {
            EnsureLoaded();
            _backupHeld = false;
        }
    }

    /// <summary>The backup of the loaded folder is held (see <see cref="ReleaseBackup"/>).</summary>
    public static bool BackupHeld
    {
        get
        {
            lock (Gate)
            {
                EnsureLoaded();
                return _backupHeld;
            }
        }
    }

    /// <summary>Returns once every write handed to the writer thread has ended (the file is as the last save left it).</summary>
    public static void WaitForWrites() => WaitForWrites(Timeout.InfiniteTimeSpan);

    /// <summary>The same, giving up after <paramref name="limit"/>; whether the writer had ended.</summary>
    public static bool WaitForWrites(TimeSpan limit)
    {
        long end = limit == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (WriterGate)
        {
            while (_pending || _writing)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(WriterGate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Why the last write failed; null after a write that worked (or before any).</summary>
    public static PrefsWriteFailure? LastWriteFailure
    {
        get
        {
            lock (Gate)
            {
                TakeWriterResult();
                return _lastFailure;
            }
        }
    }

    /// <summary>
    /// A string value as the backup copy ("prefs.json.bak") holds it: null when there is no backup,
    /// it cannot be read or it has no such string. The values in memory are not touched.
    /// </summary>
    public static string? GetBackupString(string key)
    {
        WaitForWrites();
        var backup = FilePath + BackupSuffix;
        if (!File.Exists(backup)) return null;
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!TryParse(backup, read, out _)) return null;
        return read.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text : null;
    }

    /// <summary>Unsaved changes exist.</summary>
    public static bool IsDirty
    {
        get
        {
            lock (Gate)
            {
                TakeWriterResult();
                return _dirty;
            }
        }
    }

    /// <summary>
    /// Engine reset (also the host's shutdown): unsaved changes are written to the folder they came
    /// from, if it still exists, and the values are forgotten.
    /// </summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            TakeWriterResult(wait: true);
            if (_dirty && _loadedFolder != null && Directory.Exists(_loadedFolder)) WriteNow(_loadedFolder);
            Forget();
        }
    }

    /// <summary>Drops the values in memory without writing (as a crash would); the next use loads the file.</summary>
    internal static void Forget()
    {
        lock (Gate)
        {
            DropWriterResult(); // what was handed over is written, as a save that had ended before the crash
            Values.Clear();
            _loadedFolder = null;
            _writtenFolder = null;
            _dirty = false;
            _lastFailure = null;
            _backupHeld = false;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.TryGetValue(key, out var old) && old == entry) return;
            Values[key] = entry;
            _dirty = true;
        }
    }

    private static void EnsureLoaded()
    {
        var folder = Application.DataFolder;
        if (_loadedFolder == folder) return;
        if (_loadedFolder != null && _dirty)
            Log.Warn($"Preferences: data folder changed to {folder}; unsaved changes of {_loadedFolder} are dropped");
        DropWriterResult(); // the other folder's
        Values.Clear();
        _dirty = false;
        _loadedFolder = folder;
        _writtenFolder = null;
        _backupHeld = HoldBackupAtLoad;
        Load(folder);
    }

    private static void Load(string folder)
    {
        var main = Path.Combine(folder, FileName);
        var backup = main + BackupSuffix;
        string? problem = null;
        string? keptAs = null;

        if (Directory.Exists(main))
        {
            problem = "is a folder, not a file";
        }
        else if (File.Exists(main))
        {
            if (TryRead(main, out var error)) return;
            problem = $"could not be read ({error})";
            keptAs = MoveAside(main);
        }
        else if (File.Exists(backup))
        {
            problem = "is missing";
        }
        else
        {
            return; // first run
        }

        var kept = keptAs == null ? "" : $", kept as {Path.GetFileName(keptAs)}";
        string backupError = "";
        if (File.Exists(backup) && TryRead(backup, out backupError))
        {
            Log.Warn($"Preferences file {main} {problem}{kept}; loaded the backup {Path.GetFileName(backup)}");
            _dirty = true; // write the recovered values back on the next save
            return;
        }
        var why = File.Exists(backup) ? $"the backup could not be read either ({backupError})" : "there is no backup";
        Log.Warn($"Preferences file {main} {problem}{kept}; {why}: starting with no preferences");
    }

    private static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + DamagedInfix + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + DamagedInfix + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is; the next successful save replaces it and keeps it as the backup.
            return null;
        }
    }

    private static bool TryRead(string path, out string error)
    {
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!TryParse(path, read, out error)) return false;
        foreach (var (k, v) in read) Values[k] = v;
        return true;
    }

    private static bool TryParse(string path, Dictionary<string, Entry> read, out string error)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            ReadSection(root, "int", Kind.Int, read);
            ReadSection(root, "float", Kind.Float, read);
            ReadSection(root, "string", Kind.String, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
        error = "";
        return true;
    }

    private static void ReadSection(JsonElement root, string name, Kind kind, Dictionary<string, Entry> into)
    {
        if (!root.TryGetProperty(name, out var section)) return;
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        foreach (var p in section.EnumerateObject())
        {
            into[p.Name] = kind switch
            {
                Kind.Int => new Entry(Kind.Int, p.Value.GetInt32(), 0, null),
                Kind.Float => new Entry(Kind.Float, 0, ReadFloat(p.Value), null),
                _ => new Entry(Kind.String, 0, 0, p.Value.GetString() ?? throw new FormatException($"{p.Name} is null")),
            };
        }
    }

    private static float ReadFloat(JsonElement v) => v.ValueKind == JsonValueKind.String
        ? float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : v.GetSingle();

    /// <summary>Writes the values on this thread, after anything the writer still has; logs a failure. Under the gate.</summary>
    private static bool WriteNow(string folder)
    {
        TakeWriterResult(wait: true);
        Serialize();
        var main = Path.Combine(folder, FileName);
        return Report(main, WriteFile(folder, JsonBuffer.WrittenSpan, rotate: !_backupHeld));
    }

    /// <summary>Makes the text of the values in <see cref="JsonBuffer"/>. Under the gate.</summary>
    private static void Serialize()
    {
        // The text is made in a buffer kept from one write to the next (the game writes every few seconds).
        JsonBuffer.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(JsonBuffer, new JsonWriterOptions { Indented = true });
        else _json.Reset(JsonBuffer);
        WriteJson(_json);
        _json.Flush();
    }

    /// <summary>
    /// The disk work of a write: the temporary file, flushed to the disk, moved over the file, and
    /// the folder flushed so that the move itself is on the disk. With <paramref name="rotate"/> the
    /// file it replaces becomes the backup first, through a new name moved over the old backup: a
    /// backup exists at every moment, and the file too. Why it failed, or null.
    /// </summary>
    private static PrefsWriteFailure? WriteFile(string folder, ReadOnlySpan<byte> text, bool rotate)
    {
        var main = Path.Combine(folder, FileName);
        var temp = main + TempSuffix;
        var backup = main + BackupSuffix;
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                fs.Write(text);
                fs.Flush(true);
            }
            if (Directory.Exists(main)) throw new IOException($"{main} is a folder, not a file");
            if (Directory.Exists(backup)) throw new IOException($"{backup} is a folder, not a file");
            if (rotate && File.Exists(main))
            {
                var next = backup + TempSuffix;
                DiskFiles.LinkOrCopy(main, next);
                File.Move(next, backup, overwrite: true);
            }
            File.Move(temp, main, overwrite: true);
            DiskFiles.FlushFolder(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PrefsWriteFailure(Classify(e, main), e.Message);
        }
    }

    /// <summary>Logs a write's outcome when it differs from the last one's and keeps it. Under the gate.</summary>
    private static bool Report(string main, PrefsWriteFailure? failure)
    {
        if (failure == null)
        {
            if (_lastFailure != null) Log.Info($"Preferences are written to {main} again");
            _lastFailure = null;
            return true;
        }
        // One line for each new cause: a game that saves every few seconds must not fill the log.
        if (_lastFailure != failure) Log.Error($"Preferences could not be written to {main} ({failure.Kind}): {failure.Message}");
        _lastFailure = failure;
        return false;
    }

    private static PrefsWriteFailure? _lastFailure;
    /// <summary>The loaded folder's backup is kept as it is by every write (see <see cref="ReleaseBackup"/>).</summary>
    private static bool _backupHeld;
    private static readonly System.Buffers.ArrayBufferWriter<byte> JsonBuffer = new(64 * 1024);
    private static Utf8JsonWriter? _json;
    /// <summary>The data folder the last write on the caller's thread succeeded in: later saves there go to the writer.</summary>
    private static string? _writtenFolder;

    // --- the writer thread. Its state is under WriterGate, which is never held while taking Gate.
    private static readonly object WriterGate = new();
    private static Thread? _writer;
    private static byte[] _pendingText = new byte[64 * 1024], _writingText = new byte[64 * 1024];
    private static int _pendingLength;
    private static string _pendingFolder = "";
    private static bool _pending, _writing, _pendingRotate;
    /// <summary>The outcome of the writer's last write, not yet taken up: the file's path and why it failed (or null).</summary>
    private static (string Main, PrefsWriteFailure? Failure)? _result;

    /// <summary>Gives the text in <see cref="JsonBuffer"/> to the writer thread. Under the gate.</summary>
    private static void HandOver(string folder)
    {
        var text = JsonBuffer.WrittenSpan;
        lock (WriterGate)
        {
            if (_pendingText.Length < text.Length) _pendingText = new byte[Math.Max(text.Length, _pendingText.Length * 2)];
            text.CopyTo(_pendingText);
            _pendingLength = text.Length;
            _pendingFolder = folder;
            _pendingRotate = !_backupHeld;
            _pending = true;
            if (_writer == null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
                _writer.Start();
            }
            Monitor.PulseAll(WriterGate);
        }
    }

    private static void WriterLoop()
    {
        while (true)
        {
            byte[] text;
            int length;
            string folder;
            bool rotate;
            lock (WriterGate)
            {
                while (!_pending) Monitor.Wait(WriterGate);
                (text, _pendingText, _writingText) = (_pendingText, _writingText, _pendingText);
                length = _pendingLength;
                folder = _pendingFolder;
                rotate = _pendingRotate;
                _pending = false;
                _writing = true;
            }
            PrefsWriteFailure? failure;
            try { failure = WriteFile(folder, text.AsSpan(0, length), rotate); }
            catch (Exception e) { failure = new PrefsWriteFailure(PrefsWriteFailureKind.Other, e.Message); } // the writer must live on
            lock (WriterGate)
            {
                _result = (Path.Combine(folder, FileName), failure);
                _writing = false;
                Monitor.PulseAll(WriterGate);
            }
        }
    }

    /// <summary>
    /// Takes up the outcome of the writer's last ended write (after waiting for the writer, when
    /// <paramref name="wait"/>): a failure is logged and kept, and the values count as unsaved again
    /// (the next save writes them on the caller's thread). Under the gate.
    /// </summary>
    private static void TakeWriterResult(bool wait = false)
    {
        if (wait) WaitForWrites();
        (string Main, PrefsWriteFailure? Failure) result;
        lock (WriterGate)
        {
            if (_result is not { } r) return;
            result = r;
            _result = null;
        }
        if (!Report(result.Main, result.Failure)) _dirty = true;
    }

    /// <summary>Waits for the writer and forgets the outcome of its writes untaken (a crash, or another data folder).</summary>
    private static void DropWriterResult()
    {
        WaitForWrites();
        lock (WriterGate) _result = null;
    }

    private const int ErrNoSpace = 28, ErrDiskQuota = 122, ErrReadOnlyFs = 30, ErrAccess = 13, ErrPermission = 1;

    private static PrefsWriteFailureKind Classify(Exception e, string main)
    {
        if (Directory.Exists(main) || Directory.Exists(main + TempSuffix) || Directory.Exists(main + BackupSuffix)
            || Directory.Exists(main + BackupSuffix + TempSuffix)) return PrefsWriteFailureKind.Blocked;
        if (e is UnauthorizedAccessException) return PrefsWriteFailureKind.NoAccess;
        int code = e.HResult & 0xFFFF;
        return code switch
        {
            ErrNoSpace or ErrDiskQuota or 0x70 => PrefsWriteFailureKind.DiskFull, // 0x70: the disk-full code of Windows
            ErrReadOnlyFs or ErrAccess or ErrPermission or 5 => PrefsWriteFailureKind.NoAccess,
            _ => PrefsWriteFailureKind.Other,
        };
    }

    private static readonly (string Name, Kind Kind)[] Sections = [("int", Kind.Int), ("float", Kind.Float), ("string", Kind.String)];
    private static KeyValuePair<string, Entry>[] SortedScratch = [];

    private static void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        // Sorted once for the three sections (the game saves every few seconds).
        int n = Values.Count;
        if (SortedScratch.Length < n) SortedScratch = new KeyValuePair<string, Entry>[Math.Max(n, SortedScratch.Length * 2)];
        ((ICollection<KeyValuePair<string, Entry>>)Values).CopyTo(SortedScratch, 0);
        var sorted = SortedScratch.AsSpan(0, n);
        sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        foreach (var (name, kind) in Sections)
        {
            w.WriteStartObject(name);
            foreach (var (key, e) in sorted)
            {
                if (e.Kind != kind) continue;
                switch (kind)
                {
                    case Kind.Int: w.WriteNumber(key, e.Int); break;
                    case Kind.Float:
                        // JSON has no NaN or infinities: those are kept as text.
                        if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                        else w.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString(key, e.Text); break;
                }
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        sorted.Clear(); // let go of the strings
    }
}

/// <summary>Why the preference file could not be written.</summary>
public enum PrefsWriteFailureKind
{
    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,
    /// <summary>The folder or the file may not be written (read-only, no permission).</summary>
    NoAccess,
    /// <summary>A folder stands where the file or its temporary copy should be.</summary>
    Blocked,
    /// <summary>Any other input/output error.</summary>
    Other,
}

/// <summary>A failed write of the preference file: its kind and the system's message.</summary>
public sealed record PrefsWriteFailure(PrefsWriteFailureKind Kind, string Message);
