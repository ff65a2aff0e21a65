using Qentor.Engine;

namespace Qentor.Common;

/// <summary>
/// Base of the game's settings assets: the asset stored under the simple class name of
/// <typeparamref name="T"/> is loaded on first use of <see cref="Instance"/> and kept for the
/// life of the process. A missing or malformed asset throws <see cref="AssetException"/> naming
/// the file, so the game refuses to start instead of failing later on an empty instance.
/// </summary>
public abstract class ScriptableSingleton<T> : ScriptableObject where T : ScriptableSingleton<T>
{
    protected static T? instance;

    /// <summary>The loaded asset, loading it on first use.</summary>
    public static T Instance
    {
        get
        {
            if (instance != null)
            {
                return instance;
            }
            string name = typeof(T).Name;
            instance = SettingsAssets.Load<T>(name);
            // The loader names the asset after its file; keep the log line exact.
            Log.Error(ScriptableSingletonLog.LoadPrefix + instance);
            instance.OnSingletonInit();
            return instance;
        }
    }

    /// <summary>True once the asset has been loaded; reading this never loads it.</summary>
    public static bool IsLoaded => instance != null;

    /// <summary>
    /// Starts loading the asset; the request completes at the start of the next frame, when the
    /// asset becomes <see cref="Instance"/>.
    /// </summary>
    public static AssetRequest<T> AsyncInitialize()
    {
        var request = SettingsAssets.LoadAsync<T>(typeof(T).Name);
        request.Completed += r =>
        {
            var loaded = r.Asset!;
            instance = loaded;
            Log.Info($"Async Load SO Singleton {loaded}");
            loaded.OnSingletonInit();
        };
        return request;
    }

    /// <summary>Forgets the loaded asset so the next <see cref="Instance"/> reads the file again (tools and tests).</summary>
    internal static void Unload() => instance = null;

    protected virtual void OnSingletonInit()
    {
    }

    protected virtual void OnSingletonDestroy()
    {
    }

    protected override void OnAssetDestroyed()
    {
        OnSingletonDestroy();
        instance = null;
        Log.Info($"Destroy SO Singleton {this}");
    }
}

/// <summary>Texts of the settings-asset log lines that tools recognise.</summary>
public static class ScriptableSingletonLog
{
    /// <summary>Start of the line logged (at error level, as the game always has) when an asset is loaded on first use.</summary>
    public const string LoadPrefix = "Load SO Singleton ";
}
