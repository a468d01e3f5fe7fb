namespace Scenery.Runtime;

/// <summary>
/// Per-engine values that the layers above the engine attach by type (their settings, their event hubs), so
/// that two engines in one process never share them and the engine itself needs to know none of them.
/// </summary>
public sealed class EngineExtensions
{
    private readonly Dictionary<Type, object> _values = [];
    private readonly Lock _gate = new();

    /// <summary>Sets the value of a type, replacing an earlier one.</summary>
    public void Set<T>(T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _values[typeof(T)] = value;
        }
    }

    /// <summary>The value of a type; made by <paramref name="create"/> the first time when none was set.</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        lock (_gate)
        {
            if (_values.TryGetValue(typeof(T), out var existing))
            {
                return (T)existing;
            }

            var made = create();
            _values[typeof(T)] = made;
            return made;
        }
    }

    public T? Get<T>()
        where T : class
    {
        lock (_gate)
        {
            return _values.TryGetValue(typeof(T), out var value) ? (T)value : null;
        }
    }
}
