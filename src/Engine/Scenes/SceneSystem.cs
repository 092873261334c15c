namespace Broadside.Engine;

/// <summary>
/// The scene registry and loader of one runtime: a build list, scene sources (content files or code builders),
/// plain and asynchronous loads that finish in the order asked, and the scene that survives loads.
/// </summary>
public sealed class SceneSystem
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    private readonly EngineRuntime _rt;
    private readonly List<string> _buildList = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly Queue<Request> _requests = new();
    private readonly Scene _persistent = new(PersistentSceneName, -1) { IsLoaded = true };
    private Scene? _active;
    private Scene? _creationOverride;
    private bool _buildListRead;
    private bool _waking;
    private ContentException? _wakeError;

    internal SceneSystem(EngineRuntime rt) => _rt = rt;

    /// <summary>Raised after a scene's objects were made and woken, before they start.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised when the active scene changes: before the scene-loaded notification of the new scene.</summary>
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when a scene's content cannot be read; a listener that recovers marks the failure handled.</summary>
    public event Action<SceneLoadFailure>? SceneLoadFailed;

    public Scene? ActiveScene => _active;

    public Scene PersistentScene => _persistent;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public IReadOnlyList<string> BuildList
    {
        get
        {
            EnsureBuildList();
            return _buildList;
        }
    }

    /// <summary>Where objects made in code go: the scene being built, else the active scene (made on demand).</summary>
    internal Scene CreationScene => _creationOverride ?? _active ?? CreateDefaultScene();

    public bool HasPendingLoads => _requests.Count > 0;

    /// <summary>Registers a scene made by code; it joins the build list when it is not on it.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        EnsureBuildList();
        _builders[name] = builder;
        if (!_buildList.Contains(name)) _buildList.Add(name);
    }

    /// <summary>Replaces the build list (index order).</summary>
    public void SetBuildList(IEnumerable<string> names)
    {
        _buildListRead = true;
        _buildList.Clear();
        _buildList.AddRange(names);
    }

    public int GetBuildIndex(string name)
    {
        EnsureBuildList();
        return _buildList.IndexOf(name);
    }

    public bool Exists(string name) => _builders.ContainsKey(name) || _files.ContainsKey(name) || ContentScenes.Exists(name);

    /// <summary>Makes a scene file outside the content folder loadable under a name (the level tools' working copy).</summary>
    public void RegisterFile(string name, string path)
    {
        EnsureBuildList();
        _files[name] = Path.GetFullPath(path);
    }

    /// <summary>Every scene that can be loaded by name: the content files and the scenes made by code, in ordinal order.</summary>
    public IReadOnlyList<string> KnownScenes
    {
        get
        {
            var names = new SortedSet<string>(ContentScenes.Names(), StringComparer.Ordinal);
            names.UnionWith(_builders.Keys);
            return names.ToList();
        }
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    internal IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        for (int i = 0; i < _loaded.Count; i++) yield return _loaded[i];
        yield return _persistent;
    }

    // ---- requests ----

    /// <summary>A plain load: the scene replaces the current ones at the start of the next frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(name, mode, plain: true);

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(NameOf(buildIndex), mode);

    /// <summary>An asynchronous load: progresses over a few frames; loads complete in the order asked.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(name, mode, plain: false);

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(NameOf(buildIndex), mode);

    /// <summary>Unloads one loaded scene with all its objects.</summary>
    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        _requests.Enqueue(new Request(name, LoadSceneMode.Single, true, op, unload: true));
        return op;
    }

    private string NameOf(int buildIndex)
    {
        EnsureBuildList();
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        return _buildList[buildIndex];
    }

    private AsyncOperation Enqueue(string name, LoadSceneMode mode, bool plain)
    {
        var op = new AsyncOperation();
        if (!Exists(name))
        {
            Log.Error($"Scene \"{name}\" cannot be loaded: it is neither registered nor a content file");
            return op;
        }
        _requests.Enqueue(new Request(name, mode, plain, op, unload: false));
        return op;
    }

    /// <summary>Frame start: completes plain loads and moves the first asynchronous load on by one step.</summary>
    internal void ProcessRequests()
    {
        while (_requests.Count > 0)
        {
            var req = _requests.Peek();
            if (req.Unload)
            {
                _requests.Dequeue();
                var scene = GetSceneByName(req.Name);
                if (scene is not null) Unload(scene);
                req.Operation.Complete();
                continue;
            }
            if (!req.Plain)
            {
                // Three frames: 0.3, 0.6, 0.9, then the activation on the fourth.
                req.Steps++;
                if (req.Steps <= 3)
                {
                    req.Operation.Progress = 0.3f * req.Steps;
                    return;
                }
            }
            _requests.Dequeue();
            Activate(req.Name, req.Mode);
            req.Operation.Complete();
            if (!req.Plain) return;
        }
    }

    private void Activate(string name, LoadSceneMode mode)
    {
        Scene scene;
        var previousActive = _active;
        var previousOverride = _creationOverride;
        try
        {
            scene = new Scene(name, GetBuildIndex(name));
        }
        catch (Exception ex) when (ContentException.Find(ex) is { } error)
        {
            ReportLoadFailure(name, error);
            return;
        }
        _creationOverride = scene;
        try
        {
            if (mode == LoadSceneMode.Single)
            {
                foreach (var old in _loaded.ToArray()) Unload(old);
            }
            _loaded.Add(scene);
            scene.IsLoaded = true;
            Build(scene);
        }
        catch (Exception ex) when (ContentException.Find(ex) is { } error)
        {
            // Nothing of a scene that failed to build stays: its objects go, and it never becomes active.
            foreach (var root in scene.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
            scene.IsLoaded = false;
            _loaded.Remove(scene);
            if (ReferenceEquals(_active, scene) || _active is { IsLoaded: false }) _active = _loaded.Count > 0 ? _loaded[0] : null;
            ReportLoadFailure(name, error);
            return;
        }
        finally
        {
            _creationOverride = previousOverride;
        }
        if (mode == LoadSceneMode.Single || _active is null)
        {
            var old = previousActive is { IsLoaded: true } || mode == LoadSceneMode.Single ? previousActive : _active;
            _active = scene;
            Raise(() => ActiveSceneChanged?.Invoke(old, scene), "active scene changed");
        }
        Raise(() => SceneLoaded?.Invoke(scene, mode), "scene loaded");
        if (mode == LoadSceneMode.Single) SettleHeap();
    }

    /// <summary>
    /// After a scene replaced the others, in the frame that is a load anyway: the garbage of the scenes before is
    /// collected now, and a second, younger collection moves what the new scene keeps on towards the oldest generation,
    /// so that the collections while the scene plays neither copy the scene's objects nor find the old scenes' remains.
    /// </summary>
    private static void SettleHeap()
    {
        GC.Collect();
        GC.Collect(1);
    }

    /// <summary>
    /// A scene whose content cannot be read: its one line goes to the log; a listener may take the player somewhere
    /// else, and when none does the game cannot go on.
    /// </summary>
    private void ReportLoadFailure(string name, ContentException error)
    {
        Log.Error(error.Message);
        var failure = new SceneLoadFailure(name, error);
        Raise(() => SceneLoadFailed?.Invoke(failure), "scene load failed");
        if (!failure.Handled) _rt.Stop(error);
    }

    private void Build(Scene scene)
    {
        _wakeError = null;
        _waking = true;
        try
        {
            if (_builders.TryGetValue(scene.Name, out var builder))
            {
                try
                {
                    builder(scene);
                }
                catch (Exception ex) when (ContentException.Find(ex) is null)
                {
                    // A scene made by code that reads broken content fails as a scene file does; other faults are logged.
                    Log.Exception(ex, $"building scene \"{scene.Name}\"");
                }
            }
            else
            {
                // Every object of the file is in the scene before the first one wakes, so creation hooks can find the others.
                var roots = _files.TryGetValue(scene.Name, out var file)
                    ? ContentBinder.ReadScene(JsonText.Load(file))
                    : ContentScenes.LoadRoots(scene.Name);
                foreach (var root in roots) root.MakeLive(scene, null, activate: false);
                foreach (var root in roots)
                {
                    // A content error while waking fails the scene's load, and a fatal error stops the game: either
                    // leaves the rest of the scene asleep.
                    if (_wakeError is not null || _rt.FatalError is not null) break;
                    root.WakeIfActive();
                }
            }
        }
        finally
        {
            _waking = false;
        }
        if (_wakeError is { } error) throw error;
    }

    /// <summary>Broken content met by an object's hook: while a scene is built and woken, that scene fails to load.</summary>
    internal void ContentErrorInHook(ContentException error)
    {
        if (_waking) _wakeError ??= error;
        else Log.Error(error.Message);
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(_active, scene)) _active = _loaded.Count > 0 ? _loaded[0] : null;
        Raise(() => SceneUnloaded?.Invoke(scene), "scene unloaded");
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (ReferenceEquals(root.Scene, _persistent) || root.Transform.Parent is not null) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(_persistent);
        _persistent.AddRoot(root);
    }

    private Scene CreateDefaultScene()
    {
        var scene = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(scene);
        _active = scene;
        return scene;
    }

    /// <summary>Unloads everything, the surviving objects included, as a fresh process would start (tests).</summary>
    public void DestroyAllForTests()
    {
        DestroyEverything();
        foreach (var scene in _loaded.ToArray()) Unload(scene);
        _requests.Clear();
    }

    /// <summary>Destroys every object of every scene, the surviving ones included (quit and shutdown).</summary>
    internal void DestroyEverything()
    {
        foreach (var scene in _loaded.ToArray())
            foreach (var root in scene.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
        foreach (var root in _persistent.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
    }

    private void EnsureBuildList()
    {
        if (_buildListRead) return;
        _buildListRead = true;
        _buildList.InsertRange(0, ContentScenes.ReadBuildList().Where(n => !_buildList.Contains(n)));
    }

    private static void Raise(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, what);
        }
    }

    private sealed class Request(string name, LoadSceneMode mode, bool plain, AsyncOperation op, bool unload)
    {
        public string Name { get; } = name;
        public LoadSceneMode Mode { get; } = mode;
        public bool Plain { get; } = plain;
        public bool Unload { get; } = unload;
        public AsyncOperation Operation { get; } = op;
        public int Steps;
    }
}

/// <summary>A scene that could not be loaded, and whether a listener took care of it.</summary>
public sealed class SceneLoadFailure(string sceneName, ContentException error)
{
    public string SceneName { get; } = sceneName;

    public ContentException Error { get; } = error;

    public bool Handled { get; set; }
}

/// <summary>Static view of the current runtime's scenes.</summary>
public static class SceneManager
{
    private static SceneSystem S => EngineRuntime.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene?, Scene>? ActiveSceneChanged
    {
        add => S.ActiveSceneChanged += value;
        remove => S.ActiveSceneChanged -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }

    public static event Action<SceneLoadFailure>? SceneLoadFailed
    {
        add => S.SceneLoadFailed += value;
        remove => S.SceneLoadFailed -= value;
    }

    public static Scene? ActiveScene => S.ActiveScene;
    public static void LoadScene(string name) => S.LoadScene(name);
    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(name, mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(buildIndex, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => S.UnloadSceneAsync(name);
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);
}
