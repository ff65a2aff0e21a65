using Qentor.Engine;

public static class ObjectExtension
{
    /// <summary>True for a missing reference and for an engine object that has been destroyed.</summary>
    public static bool IsNull<T>(this T? obj) => obj is null || (obj is EngineObject e && e.IsDestroyed);
}
