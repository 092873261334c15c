using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>
/// Where the desktop build's analytics go: one JSON line per event in "analytics.jsonl" in the user's data folder,
/// naming the service that received it.
/// </summary>
public static class AnalyticsLog
{
    private static readonly object s_lock = new();
    // One line buffer and writer for every event (used under the lock).
    private static readonly ArrayBufferWriter<byte> s_line = new(1024);
    private static readonly Utf8JsonWriter s_writer = new(s_line, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    public static string FilePath => Path.Combine(AppPaths.DataDir, "analytics.jsonl");

    public static void Write(string service, string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        lock (s_lock)
        {
            s_line.ResetWrittenCount();
            var w = s_writer;
            w.Reset(s_line);
            w.WriteStartObject();
            Span<char> time = stackalloc char[40];
            DateTime.UtcNow.TryFormat(time, out int timeLength, "O", CultureInfo.InvariantCulture);
            w.WriteString("time", time[..timeLength]);
            w.WriteString("service", service);
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            if (parameters is not null)
            {
                foreach (var (k, v) in parameters)
                {
                    switch (v)
                    {
                        case null: w.WriteNull(k); break;
                        case int i: w.WriteNumber(k, i); break;
                        case long l: w.WriteNumber(k, l); break;
                        case float f: w.WriteNumber(k, f); break;
                        case double d: w.WriteNumber(k, d); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                    }
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            s_line.GetSpan(1)[0] = (byte)'\n';
            s_line.Advance(1);
            try
            {
                Directory.CreateDirectory(AppPaths.DataDir);
                // The line goes out in one write, so the file needs no buffer of its own.
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
                file.Write(s_line.WrittenSpan);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.FileWriteFailed(FilePath, ex);
            }
        }
    }
}
