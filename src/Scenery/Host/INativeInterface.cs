namespace Scenery.Host;

/// <summary>
/// The host language's native interface, for hosts that have one (a phone app's runtime): classes, method
/// identifiers by name and type signature, objects and global references. Hosts without one do not offer it.
/// </summary>
public interface INativeInterface
{
    /// <summary>The class of that slash-separated name; 0 when the host has no such class.</summary>
    nint FindClass(string name);

    /// <summary>An instance method or constructor ("&lt;init&gt;"); 0 when the class lacks it.</summary>
    nint GetMethodId(nint type, string name, string signature);

    /// <summary>A static method; 0 when the class lacks it.</summary>
    nint GetStaticMethodId(nint type, string name, string signature);

    string? CallStaticStringMethod(nint type, nint method);

    /// <summary>A new object, constructed with the given arguments; 0 when construction failed.</summary>
    nint NewObject(nint type, nint constructor, params object?[] args);

    nint NewGlobalRef(nint obj);

    void DeleteLocalRef(nint obj);
}
