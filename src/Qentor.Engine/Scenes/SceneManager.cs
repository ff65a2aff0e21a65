namespace Qentor.Engine;

/// <summary>
/// Scenes are builders registered by name. <see cref="LoadScene"/> takes effect at the end of the
/// frame: every object of the current scene is destroyed, then the builder fills a fresh scene.
/// Static state (message listeners, loaded settings assets) is untouched by a load.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    /// <summary>Raised after a scene's builder has run.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene ActiveScene => Runtime.State.Scene;

    /// <summary>Registers or replaces the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Asks for a scene to replace the current one at the end of this frame; the last request wins.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }
        Runtime.State.PendingScene = name;
    }

    /// <summary>Loads a scene now; for start-up and tests, outside any frame.</summary>
    public static void LoadSceneImmediate(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }
        Runtime.State.PendingScene = null;
        Switch(name);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        var state = Runtime.State;
        if (root.Scene == state.Persistent)
        {
            return;
        }
        root.Scene.RemoveRoot(root);
        root.Scene = state.Persistent;
        state.Persistent.AddRoot(root);
    }

    internal static void Switch(string name)
    {
        var state = Runtime.State;
        foreach (var root in state.Scene.RootsSnapshot())
        {
            EngineObject.DestroyImmediate(root);
        }
        state.ReplaceScene(new Scene(name));
        Builders[name](state.Scene);
        SceneLoaded?.Invoke(state.Scene);
    }

    internal static void ClearHandlers() => SceneLoaded = null;
}
