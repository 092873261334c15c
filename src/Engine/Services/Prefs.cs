using System.Text.Encodings.Web;
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>
/// The key-value preference store of the game (the profile lives here under "playerData"): one JSON file,
/// "prefs.json" in the data folder, read on first use. A save writes a temporary file, flushes it to disk and
/// renames it over the store, keeping the previous good file as "prefs.json.bak", so that a crash in the middle
/// of a write always leaves a readable store behind.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static readonly object s_lock = new();
    private static Dictionary<string, string>? s_values;
    private static string? s_folder;

    /// <summary>Opens the temporary file for writing; tests replace it to make a write fail half-way.</summary>
    public static Func<string, Stream>? OpenWriteOverride { get; set; }

    /// <summary>The folder of the store file: the one given by <see cref="UseFolder"/>, else the data folder.</summary>
    public static string Folder => s_folder ?? AppPaths.DataDir;

    public static string FilePath => Path.Combine(Folder, FileName);

    public static string BackupPath => FilePath + ".bak";

    private static string TempPath => FilePath + ".tmp";

    /// <summary>Points the store at another folder (tests); the values are read again from there on next use.</summary>
    public static void UseFolder(string? folder)
    {
        lock (s_lock)
        {
            s_folder = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);
            s_values = null;
        }
    }

    /// <summary>Forgets the values in memory; the next use reads the file again.</summary>
    public static void Reload()
    {
        lock (s_lock) s_values = null;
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
        lock (s_lock) Values[key] = value ?? "";
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock) Values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (s_lock) Values.Clear();
    }

    /// <summary>Writes the store to disk; a failure is logged and the file on disk stays as it was.</summary>
    public static void Save() => TrySave();

    /// <summary>Writes the store to disk; false (with an error in the log) when the write failed.</summary>
    public static bool TrySave()
    {
        lock (s_lock)
        {
            var bytes = Serialize(Values);
            var main = FilePath;
            var tmp = TempPath;
            try
            {
                Directory.CreateDirectory(Folder);
                using (var stream = OpenWriteOverride?.Invoke(tmp) ?? new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes, 0, bytes.Length);
                    if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                    else stream.Flush();
                }
                // The store on disk was good (a bad one is moved aside when read), so it becomes the backup.
                if (File.Exists(main)) File.Copy(main, BackupPath, overwrite: true);
                File.Move(tmp, main, overwrite: true);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"Preference store \"{main}\" could not be written ({ex.Message}); the file on disk is unchanged");
                TryDelete(tmp);
                return false;
            }
        }
    }

    private static Dictionary<string, string> Values => s_values ??= Load();

    private static Dictionary<string, string> Load()
    {
        var main = FilePath;
        if (TryRead(main, out var values, out var error)) return values;
        if (error is not null)
        {
            var aside = MoveAside(main);
            Log.Error($"Preference store \"{main}\" does not parse ({error}); kept as \"{aside}\", trying the backup \"{BackupPath}\"");
        }
        if (TryRead(BackupPath, out values, out var backupError))
        {
            Log.Warning($"Preference store read from the backup \"{BackupPath}\"");
            return values;
        }
        if (backupError is not null) Log.Error($"Preference store backup \"{BackupPath}\" does not parse either ({backupError}); starting empty");
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>True with the values when the file exists and parses; false with an error text when it does not parse, false without one when it is absent.</summary>
    private static bool TryRead(string path, out Dictionary<string, string> values, out string? error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        error = null;
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the file is not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    error = $"the value of \"{p.Name}\" is not a text";
                    return false;
                }
                values[p.Name] = p.Value.GetString()!;
            }
            return true;
        }
        catch (JsonException ex)
        {
            error = $"line {(ex.LineNumber ?? 0) + 1}: {ex.Message}";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    private static byte[] Serialize(Dictionary<string, string> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            var keys = values.Keys.ToList();
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys) w.WriteString(k, values[k]);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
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
            Log.Error($"Preference store \"{path}\" could not be moved aside: {ex.Message}");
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
            Log.Warning($"Could not remove \"{path}\": {ex.Message}");
        }
    }
}
