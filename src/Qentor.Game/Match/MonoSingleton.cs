using Qentor.Engine;

namespace Qentor.Common;

/// <summary>
/// Base of scene objects of which one is expected per scene. <see cref="Instance"/> finds the
/// live one, or creates an object named "_" + the class name holding a fresh component.
/// </summary>
public abstract class MonoSingleton<T> : MonoBehaviour where T : MonoSingleton<T>
{
    protected static T? instance;

    /// <summary>The live object of this type, found or created on demand.</summary>
    public static T Instance
    {
        get
        {
            if (instance != null)
            {
                return instance;
            }
            instance = FindObjectOfType<T>();
            if (instance == null)
            {
                var created = (T)new GameObject("_" + typeof(T).Name).AddComponent(typeof(T));
                instance = created;
            }
            return instance!;
        }
    }

    /// <summary>True while a live object of this type is the instance.</summary>
    public static bool IsAvailable => instance != null;

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = (T)this;
        }
        string className = GetType().Name;
        if (instance != this)
        {
            Log.Error($"Instance {className} ({Name}) already exist! ");
            DestroyImmediate(GameObject);
            return;
        }
        Log.Info($"Create Singleton {className} ({Name})");
        OnSingletonInit();
    }

    protected override void OnDestroy()
    {
        OnSingletonDestroy();
        instance = null;
        Log.Info($"Destroy Singleton {GetType().Name} ({Name})");
    }

    protected virtual void OnSingletonInit()
    {
    }

    protected virtual void OnSingletonDestroy()
    {
    }
}
