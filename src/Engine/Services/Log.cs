using System.Text;

namespace Broadside.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine log: information, warnings and errors to every sink (console, log file, test captures).</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static ILogSink[] s_sinks = Array.Empty<ILogSink>();
    private static readonly HashSet<string> s_failedFiles = new(StringComparer.Ordinal);

    /// <summary>Longer messages are cut: a value read from a file can be any size and must not flood the log.</summary>
    public const int MaxMessageLength = 4096;

    /// <summary>The lowest level written to the console (the file and captures get everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context) => Write(LogLevel.Error, $"Exception in {context}: {ex}");

    public static void Write(LogLevel level, string message)
    {
        message = Cut(message ?? "");
        var sinks = s_sinks;
        foreach (var s in sinks) s.Write(level, message);
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            var w = level == LogLevel.Error ? Console.Error : Console.Out;
            w.WriteLine($"[{level}] {message}");
        }
    }

    internal static string Cut(string message) => message.Length <= MaxMessageLength
        ? message
        : string.Concat(message.AsSpan(0, MaxMessageLength), $"... ({message.Length - MaxMessageLength} more characters)");

    /// <summary>
    /// A file of the data folder (the log, analytics, notifications) that cannot be written: said once per file
    /// on stderr and in the other sinks, and the game goes on without it.
    /// </summary>
    public static void FileWriteFailed(string path, Exception ex)
    {
        lock (s_lock)
        {
            if (!s_failedFiles.Add(path)) return;
        }
        var reason = ex is UnauthorizedAccessException ? "permission denied: " + ex.Message : ex.Message;
        var message = Cut($"\"{path}\" cannot be written ({reason}); the game goes on without it");
        foreach (var s in s_sinks) s.Write(LogLevel.Warning, message);
        if (ConsoleEnabled) Console.Error.WriteLine($"[Warning] {message}");
    }

    /// <summary>Forgets which files failed (tests).</summary>
    public static void ResetFileFailures()
    {
        lock (s_lock) s_failedFiles.Clear();
    }

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock) s_sinks = s_sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock) s_sinks = s_sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Collects what is logged until disposed.</summary>
    public static LogCapture Capture() => new();
}

/// <summary>A test's view of the log.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries) return _entries.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogLevel? level = null) => Entries.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public bool Contains(string text, LogLevel? level = null) => Messages(level).Any(m => m.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Messages().Count(m => m.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message));
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>The log in a UTF-8 file; a file that stops taking writes (a full disk) is dropped with one line on stderr.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string SessionLogName = "broadside.log";

    private readonly string _path;
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        _path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _writer = new StreamWriter(new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>
    /// The session's log "broadside.log" in the folder; the previous session's is kept as "broadside.log.1". None
    /// (after one line on stderr) when the folder takes no files: the game runs on with the console alone.
    /// </summary>
    public static FileLogSink? OpenSessionLog(string folder)
    {
        var path = Path.Combine(folder, SessionLogName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            return new FileLogSink(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.FileWriteFailed(path, ex);
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (this)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}");
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Close();
                Log.FileWriteFailed(_path, ex);
            }
        }
    }

    private void Close()
    {
        var w = _writer;
        _writer = null;
        try
        {
            w?.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed is lost with the file; the console still has it.
        }
    }

    public void Dispose()
    {
        lock (this) Close();
    }
}
