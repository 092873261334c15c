namespace Broadside.Engine;

/// <summary>A content file that cannot be read: names the file, the line, the JSON path and the reason.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string jsonPath, string reason, Exception? inner = null)
        : base($"{file}:{line}: {(string.IsNullOrEmpty(jsonPath) ? "$" : jsonPath)}: {reason}", inner)
    {
        File = file;
        Line = line;
        JsonPath = jsonPath;
        Reason = reason;
    }

    public string File { get; }
    public int Line { get; }
    public string JsonPath { get; }
    public string Reason { get; }
}
