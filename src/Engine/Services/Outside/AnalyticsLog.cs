using System.Text;
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>
/// Where the desktop build's analytics go: one JSON line per event in "analytics.jsonl" in the user's data folder,
/// naming the service that received it.
/// </summary>
public static class AnalyticsLog
{
    private static readonly object s_lock = new();

    public static string FilePath => Path.Combine(AppPaths.DataDir, "analytics.jsonl");

    public static void Write(string service, string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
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
                        default: w.WriteString(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
                    }
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        lock (s_lock)
        {
            try
            {
                Directory.CreateDirectory(AppPaths.DataDir);
                File.AppendAllText(FilePath, line, new UTF8Encoding(false));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.FileWriteFailed(FilePath, ex);
            }
        }
    }
}
