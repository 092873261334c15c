using Broadside.Engine;

namespace Broadside.Game.Profile;

/// <summary>A table line whose cell count differs from the first line's.</summary>
public sealed class CsvImportException : Exception
{
    public CsvImportException(int line, string source)
        : base(string.Format(CsvReader.WrongColumnCountMessage, line))
    {
        Line = line;
        Source2 = source;
    }

    /// <summary>The 1-based number of the offending line.</summary>
    public int Line { get; }

    /// <summary>The table the line belongs to.</summary>
    public string Source2 { get; }

    public override string ToString() => $"{Source2}:{Line}: {Message}";
}

/// <summary>
/// Splits comma-separated tables: lines at every line feed (a final one ends the last line), cells at every
/// separator (no quoting), every carriage return removed, every line as many cells as the first.
/// </summary>
public sealed class CsvReader
{
    public const string WrongColumnCountMessage = "CSV Import Exception: Wrong column count in line {0}";

    /// <summary>
    /// Reads a text asset of the resources. A missing asset or a wrong column count is a content error naming the
    /// table's file and line: tables are content that must be well-formed.
    /// </summary>
    public List<string[]> ReadCSVFile(string path, char separator, bool skipHeader, bool removeQuotes)
    {
        var asset = Resources.Load<TextAsset>(path) ?? throw new ContentException(path, 0, null, "the table is missing from the resources");
        var file = Resources.FilePath(path) ?? path;
        CheckText(asset, file);
        List<string[]> rows;
        try
        {
            rows = Split(asset.Text, separator, skipHeader: false, removeQuotes, checkColumns: true, path);
        }
        catch (CsvImportException ex)
        {
            throw new ContentException(file, ex.Line, null, ex.Message, ex);
        }
        // Every table has a header and rows below it: one without rows would pass for a table of nothing.
        if (rows.Count < 2) throw new ContentException(file, 2, null, "the table has no rows below its header");
        return skipHeader ? rows.GetRange(1, rows.Count - 1) : rows;
    }

    /// <summary>A table is UTF-8 text with something in it; anything else is refused naming its file and line.</summary>
    private static void CheckText(TextAsset asset, string file)
    {
        var bytes = asset.Bytes;
        if (bytes.Length >= 2 && (bytes[0], bytes[1]) is (0xFF, 0xFE) or (0xFE, 0xFF))
            throw new ContentException(file, 1, null, "the table is UTF-16 text; tables are UTF-8");
        if (JsonText.InvalidUtf8At(bytes) is int bad)
        {
            int line = 1;
            for (int i = 0; i < bad; i++) if (bytes[i] == (byte)'\n') line++;
            throw new ContentException(file, line, null, $"not UTF-8 text (byte 0x{bytes[bad]:X2})");
        }
        int nul = Array.IndexOf(bytes, (byte)0);
        if (nul >= 0)
            throw new ContentException(file, 1 + bytes.AsSpan(0, nul).Count((byte)'\n'), null, "a zero byte in the text (a table saved as UTF-16?); tables are UTF-8");
        if (string.IsNullOrWhiteSpace(asset.Text)) throw new ContentException(file, 1, null, "the table is empty");
    }

    /// <summary>Reads a text file from disk with the same splitting, without column check or header skipping.</summary>
    public List<string[]> ReadCSVFile(string filePath, char separator, bool removeQuotes) =>
        Split(File.ReadAllText(filePath), separator, skipHeader: false, removeQuotes, checkColumns: false, filePath);

    public static List<string[]> Split(string text, char separator, bool skipHeader, bool removeQuotes, bool checkColumns = true, string source = "")
    {
        var result = new List<string[]>();
        var lines = text.Split('\n');
        // A line feed that ends the last line ends it; only a line after it would be one more line.
        if (lines.Length > 1 && lines[^1].Length == 0) lines = lines[..^1];
        int columns = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            var cells = lines[i].Split(separator);
            for (int c = 0; c < cells.Length; c++) cells[c] = cells[c].Replace("\r", "", StringComparison.Ordinal);
            if (i == 0) columns = cells.Length;
            else if (checkColumns && cells.Length != columns) throw new CsvImportException(i + 1, source);
            if (removeQuotes) RemoveQouteSign(cells);
            if (skipHeader && i == 0) continue;
            result.Add(cells);
        }
        return result;
    }

    /// <summary>Drops one enclosing quote (double or single) on each side of every cell; inner quotes stay.</summary>
    public static string[] RemoveQouteSign(string[] row)
    {
        for (int i = 0; i < row.Length; i++)
        {
            var cell = row[i];
            if (cell.Length > 0 && cell[0] is '"' or '\'') cell = cell[1..];
            if (cell.Length > 0 && cell[^1] is '"' or '\'') cell = cell[..^1];
            row[i] = cell;
        }
        return row;
    }
}
