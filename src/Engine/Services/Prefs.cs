using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>
/// The key-value preference store of the game (the profile lives here under "playerData"): one JSON file,
/// "prefs.json" in the data folder, read on first use. A save first writes the last good store as
/// "prefs.json.bak", then the new store as "prefs.json", each through a temporary file that is flushed to disk and
/// renamed over the old one, so that a process killed at any instant leaves both files whole. A save in the background
/// (<see cref="SaveInBackground"/>) takes the store's text at once and leaves the disk to a writer thread; every read of
/// the files and every other save waits for that writer first, and the process does not end before it is done.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static readonly object s_lock = new();
    private static Dictionary<string, string>? s_values;
    // Keys whose stored value is JSON of another kind than a text: kept as written, handed out as that JSON's text.
    private static readonly HashSet<string> s_raw = new(StringComparer.Ordinal);
    // The bytes of the last store read or written whole (the next backup); kept in a buffer that is reused.
    private static byte[]? s_lastGood;
    private static int s_lastGoodLength;
    // The store being written: one buffer, one writer and one key list for every save.
    private static readonly ArrayBufferWriter<byte> s_pending = new(16 * 1024);
    private static readonly Utf8JsonWriter s_writer = new(s_pending, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    private static readonly List<string> s_keys = new();
    private static bool s_keepBackup;
    private static bool s_keepBackupSession;
    // A backup that could not be read (permission) may be good: this session never replaces it.
    private static bool s_backupBlocked;
    private static string? s_blockedReason;
    private static string? s_folder;
    private static string s_fileName = FileName;
    // The background writer: the newest text waiting to be written (one buffer reused), the text being written, and
    // whether a writer thread is running. A newer text replaces a waiting one: the file only ever needs the newest.
    private static byte[] s_waiting = Array.Empty<byte>();
    private static int s_waitingLength;
    private static bool s_waitingWritesBackup;
    private static bool s_hasWaiting;
    private static byte[] s_writing = Array.Empty<byte>();
    private static Thread? s_writerThread;

    /// <summary>Opens a temporary file for writing; tests replace it to make a write fail half-way.</summary>
    public static Func<string, Stream>? OpenWriteOverride { get; set; }

    /// <summary>Reads a store file; tests replace it to make a read fail as it would for lack of permission.</summary>
    public static Func<string, byte[]>? ReadOverride { get; set; }

    /// <summary>Why the last save failed; null once a save succeeds.</summary>
    public static string? LastSaveError { get; private set; }

    /// <summary>Saves that failed since the store was last read.</summary>
    public static int FailedSaves { get; private set; }

    /// <summary>Raised (with the reason) each time a save fails.</summary>
    public static event Action<string>? SaveFailed;

    /// <summary>The folder of the store file: the one given by <see cref="UseFolder"/>, else the data folder.</summary>
    public static string Folder => s_folder ?? AppPaths.DataDir;

    public static string FilePath => Path.Combine(Folder, s_fileName);

    public static string BackupPath => FilePath + ".bak";

    /// <summary>A backup file lies beside the store.</summary>
    public static bool HasBackup
    {
        get
        {
            WaitForBackgroundSave();
            return File.Exists(BackupPath);
        }
    }

    /// <summary>Points the store at another folder (tests); the values are read again from there on next use.</summary>
    public static void UseFolder(string? folder) => UseFile(folder, FileName);

    /// <summary>
    /// Points the store at another file (the developer harness keeps its own profile apart from the player's); the
    /// values are read again from there on next use. A null folder is the data folder.
    /// </summary>
    public static void UseFile(string? folder, string fileName)
    {
        WaitForBackgroundSave();
        lock (s_lock)
        {
            s_folder = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);
            s_fileName = string.IsNullOrWhiteSpace(fileName) ? FileName : fileName;
            Forget();
        }
    }

    /// <summary>Forgets the values in memory; the next use reads the file again.</summary>
    public static void Reload()
    {
        WaitForBackgroundSave();
        lock (s_lock) Forget();
    }

    public static bool HasKey(string key)
    {
        lock (s_lock) return Values.ContainsKey(key);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock) return Values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        lock (s_lock)
        {
            Values[key] = value ?? "";
            s_raw.Remove(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            Values.Remove(key);
            s_raw.Remove(key);
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            Values.Clear();
            s_raw.Clear();
        }
    }

    /// <summary>
    /// The value of a key in the backup file, read afresh; false when the backup is absent, unreadable or lacks the key.
    /// The profile falls back on it when its own text in the store cannot be read.
    /// </summary>
    public static bool TryGetBackupString(string key, out string value)
    {
        WaitForBackgroundSave();
        lock (s_lock)
        {
            value = "";
            var raw = new HashSet<string>(StringComparer.Ordinal);
            if (Read(BackupPath, out var values, raw) != ReadResult.Read || !values.TryGetValue(key, out var v)) return false;
            value = v;
            return true;
        }
    }

    /// <summary>
    /// The next save leaves the backup as it is: the store on disk holds something that is worse than the backup
    /// (a profile text that could not be read), so it must not become the backup.
    /// </summary>
    public static void KeepBackupOnNextSave()
    {
        lock (s_lock) s_keepBackup = true;
    }

    /// <summary>
    /// No save of this session touches the backup: the profile in memory was filled from defaults or had values
    /// replaced, so it is worth less than the copy the backup may hold.
    /// </summary>
    public static void KeepBackupThisSession()
    {
        lock (s_lock) s_keepBackupSession = true;
    }

    /// <summary>Writes the store to disk; a failure is logged and the files on disk stay as they were.</summary>
    public static void Save() => TrySave();

    /// <summary>Writes the store to disk; false (with an error in the log) when the write failed.</summary>
    public static bool TrySave()
    {
        while (true)
        {
            WaitForBackgroundSave();
            lock (s_lock)
            {
                if (s_writerThread is not null) continue;
                var bytes = Serialize(Values);
                if (s_blockedReason is not null) return Failed($"Preference store \"{FilePath}\" is not written: {s_blockedReason}");
                return Written(bytes.Span, WriteBoth(bytes, WritesBackup, Folder, FilePath));
            }
        }
    }

    /// <summary>
    /// Takes the store's text now and writes it to disk on a writer thread, in the same order and with the same care
    /// as <see cref="Save"/>, so that a frame in play does not wait for the disk; a failure is logged and counted as a
    /// save's (<see cref="SaveFailed"/> is then raised on the writer thread).
    /// </summary>
    public static void SaveInBackground()
    {
        lock (s_lock)
        {
            var bytes = Serialize(Values);
            if (s_blockedReason is not null)
            {
                Failed($"Preference store \"{FilePath}\" is not written: {s_blockedReason}");
                return;
            }
            if (s_waiting.Length < bytes.Length) s_waiting = new byte[Math.Max(bytes.Length, s_waiting.Length * 2)];
            bytes.Span.CopyTo(s_waiting);
            s_waitingLength = bytes.Length;
            s_waitingWritesBackup = WritesBackup;
            s_hasWaiting = true;
            if (s_writerThread is not null) return;
            // A foreground thread: the process does not end while the store is still being written.
            s_writerThread = new Thread(WriteWaiting) { IsBackground = false, Name = "Preference store writer" };
            s_writerThread.Start();
        }
    }

    /// <summary>Returns once no save in the background is left to write.</summary>
    public static void WaitForBackgroundSave()
    {
        Thread? writer;
        lock (s_lock) writer = s_writerThread;
        if (writer is not null && !ReferenceEquals(writer, Thread.CurrentThread)) writer.Join();
    }

    private static bool WritesBackup => !s_keepBackup && !s_keepBackupSession && !s_backupBlocked;

    /// <summary>
    /// The writer thread: writes the newest waiting text until none waits. The files are written outside the lock (the
    /// game's frame takes it to read and set values); what the writer reads there is left alone by every other path,
    /// which waits for the writer first.
    /// </summary>
    private static void WriteWaiting()
    {
        while (true)
        {
            int length;
            bool backup;
            string folder, main;
            lock (s_lock)
            {
                if (!s_hasWaiting)
                {
                    s_writerThread = null;
                    return;
                }
                (s_writing, s_waiting) = (s_waiting, s_writing);
                length = s_waitingLength;
                backup = s_waitingWritesBackup;
                s_hasWaiting = false;
                folder = Folder;
                main = FilePath;
            }
            var error = WriteBoth(new ReadOnlyMemory<byte>(s_writing, 0, length), backup, folder, main);
            lock (s_lock) Written(new ReadOnlySpan<byte>(s_writing, 0, length), error);
        }
    }

    /// <summary>The last good store as the backup (when asked), then the new store; the reason when either failed.</summary>
    private static string? WriteBoth(ReadOnlyMemory<byte> bytes, bool backup, string folder, string main)
    {
        try
        {
            Directory.CreateDirectory(folder);
            if (backup) WriteReplacing(main + ".bak", s_lastGood is { } good ? new ReadOnlyMemory<byte>(good, 0, s_lastGoodLength) : bytes);
            WriteReplacing(main, bytes);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"Preference store \"{main}\" could not be written ({Describe(ex)}); the files on disk are unchanged";
        }
    }

    /// <summary>Records a save's outcome; under the lock.</summary>
    private static bool Written(ReadOnlySpan<byte> bytes, string? error)
    {
        if (error is not null) return Failed(error);
        KeepAsLastGood(bytes);
        s_keepBackup = false;
        LastSaveError = null;
        return true;
    }

    private static bool Failed(string reason)
    {
        Log.Error(reason);
        LastSaveError = reason;
        FailedSaves++;
        SaveFailed?.Invoke(reason);
        return false;
    }

    /// <summary>Temporary file, flushed to disk, renamed over the target: the target is always the old or the new whole file.</summary>
    private static void WriteReplacing(string path, ReadOnlyMemory<byte> bytes)
    {
        var tmp = path + ".tmp";
        try
        {
            // A file left by a killed save may carry any mode; a new one gets the user's usual mode.
            if (File.Exists(tmp)) File.Delete(tmp);
            // The bytes go out in one write, so the file needs no buffer of its own.
            using (var stream = OpenWriteOverride?.Invoke(tmp) ?? new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes.Span);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static Dictionary<string, string> Values => s_values ??= Load();

    private static void Forget()
    {
        s_values = null;
        s_raw.Clear();
        s_lastGood = null;
        s_lastGoodLength = 0;
        s_keepBackup = false;
        s_keepBackupSession = false;
        s_backupBlocked = false;
        s_blockedReason = null;
        LastSaveError = null;
        FailedSaves = 0;
    }

    private static Dictionary<string, string> Load()
    {
        var main = FilePath;
        switch (Read(main, out var values, s_raw, out var bytes, out var error))
        {
            case ReadResult.Read:
                KeepAsLastGood(bytes);
                return values;
            case ReadResult.Unparsable:
                var aside = MoveAside(main);
                Log.Error($"Preference store \"{main}\" does not parse ({error}); kept as \"{aside}\", trying the backup \"{BackupPath}\"");
                break;
            case ReadResult.Unreadable:
                // The file may be perfectly good: it must not be replaced by what this session knows.
                s_blockedReason = $"\"{main}\" could not be read ({error})";
                Log.Error($"Preference store \"{main}\" cannot be read ({error}); nothing is saved in this session so that it is kept, trying the backup \"{BackupPath}\"");
                break;
        }
        s_raw.Clear();
        switch (Read(BackupPath, out values, s_raw, out bytes, out error))
        {
            case ReadResult.Read:
                Log.Warning($"Preference store read from the backup \"{BackupPath}\"");
                KeepAsLastGood(bytes);
                return values;
            case ReadResult.Unparsable:
                Log.Error($"Preference store backup \"{BackupPath}\" does not parse either ({error}); kept as \"{MoveAside(BackupPath)}\", starting empty");
                break;
            case ReadResult.Unreadable:
                Log.Error($"Preference store backup \"{BackupPath}\" cannot be read ({error}); it is left as it is, starting empty");
                s_backupBlocked = true;
                break;
        }
        s_raw.Clear();
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private enum ReadResult { Absent, Read, Unparsable, Unreadable }

    private static ReadResult Read(string path, out Dictionary<string, string> values, HashSet<string> raw) =>
        Read(path, out values, raw, out _, out _);

    private static ReadResult Read(string path, out Dictionary<string, string> values, HashSet<string> raw, out byte[] bytes, out string? error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        bytes = Array.Empty<byte>();
        error = null;
        try
        {
            if (ReadOverride is null && !File.Exists(path)) return ReadResult.Absent;
            bytes = ReadOverride?.Invoke(path) ?? File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return ReadResult.Absent;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = Describe(ex);
            return ReadResult.Unreadable;
        }
        if (JsonText.InvalidUtf8At(bytes) is int bad)
        {
            // Text that is not UTF-8 does not parse, wherever the bad byte stands.
            error = $"byte {bad + 1}: not UTF-8 text";
            return ReadResult.Unparsable;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the file is not a JSON object";
                return ReadResult.Unparsable;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    values[p.Name] = p.Value.GetString()!;
                    raw.Remove(p.Name);
                    continue;
                }
                Log.Warning($"Preference store \"{path}\": the value of \"{p.Name}\" is {p.Value.ValueKind.ToString().ToLowerInvariant()}, not a text; kept as it is");
                values[p.Name] = p.Value.GetRawText();
                raw.Add(p.Name);
            }
            return ReadResult.Read;
        }
        catch (JsonException ex)
        {
            error = $"line {(ex.LineNumber ?? 0) + 1}: {ex.Message}";
            return ReadResult.Unparsable;
        }
        catch (InvalidOperationException)
        {
            // An escape such as "\ud800" names half a character: no text can be made of it.
            error = "a value holds a lone surrogate escape (half of a character)";
            return ReadResult.Unparsable;
        }
    }

    /// <summary>Names a permission problem as one; other errors by their message.</summary>
    internal static string Describe(Exception ex) => ex is UnauthorizedAccessException
        ? "permission denied: " + ex.Message
        : ex.Message;

    /// <summary>The store's file text, in the reused buffer (valid until the next save).</summary>
    private static ReadOnlyMemory<byte> Serialize(Dictionary<string, string> values)
    {
        s_pending.ResetWrittenCount();
        var w = s_writer;
        w.Reset(s_pending);
        w.WriteStartObject();
        s_keys.Clear();
        s_keys.AddRange(values.Keys);
        s_keys.Sort(StringComparer.Ordinal);
        foreach (var k in s_keys)
        {
            if (s_raw.Contains(k))
            {
                w.WritePropertyName(k);
                w.WriteRawValue(values[k]);
            }
            else
            {
                w.WriteString(k, values[k]);
            }
        }
        w.WriteEndObject();
        w.Flush();
        s_keys.Clear();
        s_pending.GetSpan(1)[0] = (byte)'\n';
        s_pending.Advance(1);
        return s_pending.WrittenMemory;
    }

    private static void KeepAsLastGood(ReadOnlySpan<byte> bytes)
    {
        if (s_lastGood is null || s_lastGood.Length < bytes.Length) s_lastGood = new byte[Math.Max(bytes.Length, (s_lastGood?.Length ?? 0) * 2)];
        bytes.CopyTo(s_lastGood);
        s_lastGoodLength = bytes.Length;
    }

    private static string MoveAside(string path)
    {
        var aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preference store \"{path}\" could not be moved aside: {Describe(ex)}");
            return path;
        }
        return aside;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove \"{path}\": {Describe(ex)}");
        }
    }
}
