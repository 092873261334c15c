namespace Broadside.Engine;

/// <summary>
/// Collects, while content is read on this thread, the values written in a form content no longer uses (a number
/// for flags, a colour as numbers or a name) together with the form to write instead, by file and by the value's
/// place in it. The content tool rewrites files from this; the game never opens a collection.
/// </summary>
public sealed class ContentUpgrades : IDisposable
{
    [ThreadStatic] private static ContentUpgrades? t_current;

    private readonly ContentUpgrades? _outer;
    private readonly Dictionary<string, Dictionary<int, JNode>> _byFile = new(StringComparer.Ordinal);

    private ContentUpgrades(ContentUpgrades? outer) => _outer = outer;

    /// <summary>Starts collecting on this thread until the collection is disposed.</summary>
    public static ContentUpgrades Begin() => t_current = new ContentUpgrades(t_current);

    /// <summary>The files (full paths) with values to rewrite.</summary>
    public IEnumerable<string> Files => _byFile.Keys;

    /// <summary>The values to rewrite in one file: byte offset of the old value to the value to write.</summary>
    public IReadOnlyDictionary<int, JNode> For(string file) =>
        _byFile.TryGetValue(Path.GetFullPath(file), out var map) ? map : new Dictionary<int, JNode>();

    internal static bool Collecting => t_current is not null;

    internal static void Note(JsonText doc, JNode old, JNode replacement)
    {
        if (t_current is null) return;
        var key = Path.GetFullPath(doc.File);
        if (!t_current._byFile.TryGetValue(key, out var map)) t_current._byFile[key] = map = new Dictionary<int, JNode>();
        map[old.Offset] = replacement;
    }

    public void Dispose()
    {
        if (t_current == this) t_current = _outer;
    }
}
