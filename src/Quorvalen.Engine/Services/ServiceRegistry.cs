namespace Quorvalen.Engine;

/// <summary>
/// Per-engine registry of services (room client, ad client) and of controllers' class-wide instances.
/// Keeping these per engine, not in statics, lets two games run side by side in one test process.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the engine.");

    public void Remove<T>() where T : class => services.Remove(typeof(T));

    /// <summary>Drops every entry for which <paramref name="predicate"/> holds.</summary>
    internal void RemoveWhere(Func<object, bool> predicate)
    {
        foreach (var key in services.Where(kv => predicate(kv.Value)).Select(kv => kv.Key).ToList())
            services.Remove(key);
    }
}
