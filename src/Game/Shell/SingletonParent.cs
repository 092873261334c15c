using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>Base of the scene singletons: a second instance reports itself and removes its own object.</summary>
public abstract class SingletonParent : Component
{
    /// <summary>Gives the instance the caller must keep: this one when none lives yet, else the existing one.</summary>
    public T _Awake<T>(T? existing) where T : SingletonParent
    {
        if (!IsAlive(existing)) return (T)this;
        SingletonMessages.LogSecond(existing!.GetType().Name);
        Destroy(SceneObject);
        return existing;
    }
}

/// <summary>A lazily made scene singleton that survives scene loads.</summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static bool isApplicationQuitting;

    public static T? Instance
    {
        get
        {
            if (isApplicationQuitting) return null;
            lock (_lock)
            {
                if (!IsAlive(_instance))
                {
                    _instance = FindFirstObjectByType<T>();
                    if (_instance is null)
                    {
                        var so = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                        _instance = so.AddComponent<T>();
                        DontDestroyOnLoad(so);
                    }
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy() => isApplicationQuitting = true;
}
