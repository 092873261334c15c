namespace Broadside.Engine;

/// <summary>
/// Resources under "content/Resources", by path without extension ("PriceCatalogs/Price - Ships") and by folder.
/// A loaded resource is kept and shared. JSON files are templates or data assets; .csv and .txt are text assets;
/// other kinds come through <see cref="RegisterLoader"/>.
/// </summary>
public static class Resources
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Func<string, string, EngineObject>> s_loaders = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = LoadJson,
        [".csv"] = LoadText,
        [".txt"] = LoadText,
        [".bytes"] = LoadText,
        [".wav"] = AudioClip.LoadResource,
    };

    // Content folders beside "Resources" whose files load under the folder's name ("Sounds/tapSound").
    private static readonly string[] s_siblingFolders = { "Sounds" };

    private static Dictionary<string, List<string>>? s_index;
    private static readonly Dictionary<string, EngineObject> s_cache = new(StringComparer.Ordinal);

    /// <summary>Adds a loader for files with the extension: (file path, resource name) to the loaded object.</summary>
    public static void RegisterLoader(string extension, Func<string, string, EngineObject> loader)
    {
        lock (s_lock)
        {
            s_loaders[extension] = loader;
            s_index = null;
        }
    }

    public static void ClearCache()
    {
        lock (s_lock)
        {
            s_cache.Clear();
            s_index = null;
        }
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The resource at the path that is (or carries) the given type; none when there is no such file.</summary>
    public static EngineObject? Load(string path, Type? type = null)
    {
        var files = Candidates(Normalize(path));
        if (files is null) return null;
        EngineObject? first = null;
        foreach (var file in files)
        {
            var obj = LoadFile(file);
            if (obj is null) continue;
            first ??= obj;
            if (type is null || type.IsInstanceOfType(obj)) return obj;
            if (obj is SceneObject so && typeof(Component).IsAssignableFrom(type) && so.GetComponent(type) is { } c) return c;
            if (obj is SceneObject so2 && type == typeof(Transform)) return so2.Transform;
        }
        return type is null ? first : null;
    }

    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        foreach (var obj in LoadAll(folder))
        {
            if (obj is T t) result.Add(t);
            else if (obj is SceneObject so && so.GetComponent<T>() is { } c) result.Add(c);
        }
        return result;
    }

    /// <summary>Every resource in the folder and below it, in ordinal order of the path; an absent folder gives none.</summary>
    public static List<EngineObject> LoadAll(string folder)
    {
        var prefix = Normalize(folder).TrimEnd('/');
        var result = new List<EngineObject>();
        var index = Index();
        var keys = new List<string>();
        foreach (var key in index.Keys)
            if (prefix.Length == 0 || key.StartsWith(prefix + "/", StringComparison.Ordinal)) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
            foreach (var file in index[key])
            {
                var obj = LoadFile(file);
                if (obj is not null) result.Add(obj);
            }
        return result;
    }

    /// <summary>The full path of a resource file (any extension), for loaders of raw data.</summary>
    public static string? FilePath(string path) => Candidates(Normalize(path))?.FirstOrDefault();

    public static bool Exists(string path) => Candidates(Normalize(path)) is not null;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim().TrimStart('/');

    private static List<string>? Candidates(string key)
    {
        var index = Index();
        return index.TryGetValue(key, out var files) ? files : null;
    }

    private static Dictionary<string, List<string>> Index()
    {
        lock (s_lock)
        {
            if (s_index is not null) return s_index;
            var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var root = ContentRoot.ResourcesPath;
            if (Directory.Exists(root))
            {
                foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                {
                    var ext = Path.GetExtension(file);
                    if (!s_loaders.ContainsKey(ext)) continue;
                    var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                    var key = rel[..^ext.Length];
                    if (!index.TryGetValue(key, out var list)) index[key] = list = new List<string>();
                    list.Add(file);
                }
            }
            foreach (var folder in s_siblingFolders)
            {
                var dir = System.IO.Path.Combine(ContentRoot.Path, folder);
                if (!Directory.Exists(dir)) continue;
                foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                {
                    var ext = Path.GetExtension(file);
                    if (!s_loaders.ContainsKey(ext)) continue;
                    var rel = folder + "/" + Path.GetRelativePath(dir, file).Replace('\\', '/');
                    var key = rel[..^ext.Length];
                    if (!index.TryGetValue(key, out var list)) index[key] = list = new List<string>();
                    list.Add(file);
                }
            }
            foreach (var list in index.Values) list.Sort(StringComparer.Ordinal);
            return s_index = index;
        }
    }

    private static EngineObject? LoadFile(string file)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(file, out var cached)) return cached;
        }
        var ext = Path.GetExtension(file);
        if (!s_loaders.TryGetValue(ext, out var loader)) return null;
        var rel = Path.GetRelativePath(ContentRoot.ResourcesPath, file).Replace('\\', '/');
        if (rel.StartsWith("../", StringComparison.Ordinal)) rel = Path.GetRelativePath(ContentRoot.Path, file).Replace('\\', '/');
        var key = rel[..^ext.Length];
        var loading = s_loading ??= new List<(string, string)>();
        if (loading.FindIndex(l => l.file == file) is int from and >= 0)
        {
            // A file that leads back to itself would be read without end: one line naming the way round.
            var chain = string.Join(" -> ", loading.Skip(from).Select(l => l.key).Append(key));
            throw new ContentException(loading[^1].file, 0, "", "reference cycle: " + chain);
        }
        loading.Add((file, key));
        EngineObject obj;
        try
        {
            obj = loader(file, key);
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
        }
        lock (s_lock)
        {
            s_cache[file] = obj;
        }
        return obj;
    }

    /// <summary>The files being read on this thread, outermost first: a file that names one of them closes a cycle.</summary>
    [ThreadStatic] private static List<(string file, string key)>? s_loading;

    /// <summary>The chain "A -> B -> A" when reading the resource at the path would lead back to a file being read; else none.</summary>
    public static string? CycleTo(string path)
    {
        var files = Candidates(Normalize(path));
        if (files is null || s_loading is not { Count: > 0 } loading) return null;
        foreach (var file in files)
        {
            lock (s_lock)
            {
                if (s_cache.ContainsKey(file)) continue;
            }
            int from = loading.FindIndex(l => l.file == file);
            if (from >= 0) return string.Join(" -> ", loading.Skip(from).Select(l => l.key).Append(loading[from].key));
        }
        return null;
    }

    private static EngineObject LoadText(string file, string key) => new TextAsset(Path.GetFileName(key), File.ReadAllBytes(file));

    private static EngineObject LoadJson(string file, string key)
    {
        var doc = JsonText.Load(file);
        var name = Path.GetFileName(key);
        if (doc.Root is JObject o && o.Has("type"))
        {
            // Cache the asset before its fields are read, so that assets may name each other.
            return ContentBinder.ReadAsset(doc, name, key, asset =>
            {
                lock (s_lock) s_cache[file] = asset;
            });
        }
        var template = ContentBinder.ReadTemplate(doc, name);
        template.MarkTemplate();
        return template;
    }
}
