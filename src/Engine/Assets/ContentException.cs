namespace Broadside.Engine;

/// <summary>A content file that cannot be read: names the file, the line, the JSON path and the reason.</summary>
public sealed class ContentException : Exception
{
    /// <summary>A JSON path of null leaves the path out (tables and sounds have none).</summary>
    public ContentException(string file, int line, string? jsonPath, string reason, Exception? inner = null)
        : base(Format(file, line, jsonPath, reason), inner)
    {
        File = file;
        Line = line;
        JsonPath = jsonPath ?? "";
        Reason = reason;
    }

    public string File { get; }
    public int Line { get; }
    public string JsonPath { get; }
    public string Reason { get; }

    /// <summary>
    /// The content error behind a failure, if any: the innermost one, which names the file that is broken rather
    /// than the files that led to it.
    /// </summary>
    public static ContentException? Find(Exception? ex)
    {
        ContentException? found = null;
        for (var e = ex; e is not null; e = e.InnerException)
            if (e is ContentException ce) found = ce;
        return found;
    }

    private static string Format(string file, int line, string? jsonPath, string reason)
    {
        // One line whatever the reason says: the message goes to the log and to stderr as it stands.
        reason = reason.ReplaceLineEndings(" ");
        if (jsonPath is null) return $"{file}:{line}: {reason}";
        return $"{file}:{line}: {(jsonPath.Length == 0 ? "$" : jsonPath)}: {reason}";
    }
}
