namespace Broadside.Engine;

/// <summary>Scene notifications of the current runtime kept in a <see cref="Subscriptions"/> bag.</summary>
public static class SceneSubscriptions
{
    /// <summary>Hears every scene load of the current runtime until the bag (or the token) is disposed.</summary>
    public static IDisposable ListenSceneLoaded(this Subscriptions subs, Action<Scene, LoadSceneMode> handler)
    {
        var scenes = EngineRuntime.Current.Scenes;
        return subs.Add(() => scenes.SceneLoaded += handler, () => scenes.SceneLoaded -= handler);
    }

    /// <summary>Hears every scene of the current runtime that could not be loaded until the bag is disposed.</summary>
    public static IDisposable ListenSceneLoadFailed(this Subscriptions subs, Action<SceneLoadFailure> handler)
    {
        var scenes = EngineRuntime.Current.Scenes;
        return subs.Add(() => scenes.SceneLoadFailed += handler, () => scenes.SceneLoadFailed -= handler);
    }
}
