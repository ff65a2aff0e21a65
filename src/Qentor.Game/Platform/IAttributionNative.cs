/// <summary>
/// The attribution service's native plug-in class, reached by static method calls, as the
/// platform's bridge to native classes offers them. The arguments of each method are fixed by the
/// bridge that calls it (<see cref="KzAppsflyerManager"/>).
/// </summary>
public interface IAttributionNative
{
    /// <summary>Calls a static method of the native class that returns nothing.</summary>
    void CallStatic(string method, params object?[] args);

    /// <summary>Calls a static method of the native class and returns its result.</summary>
    T CallStatic<T>(string method, params object?[] args);
}
