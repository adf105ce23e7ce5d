namespace Warbanner.Engine;

/// <summary>The world's services by type: preferences, translations, audio output, analytics, adverts.</summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> byType = new();

    public void Set<T>(T service)
        where T : class => byType[typeof(T)] = service;

    public T Get<T>()
        where T : class =>
        byType.TryGetValue(typeof(T), out var service)
            ? (T)service
            : throw new InvalidOperationException($"no {typeof(T).Name} service is installed in this world");

    public T? TryGet<T>()
        where T : class => byType.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Removes the service of type <typeparamref name="T"/> if it is <paramref name="service"/>.</summary>
    public void Remove<T>(T service)
        where T : class
    {
        if (byType.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, service))
        {
            byType.Remove(typeof(T));
        }
    }

    public bool Has<T>()
        where T : class => byType.ContainsKey(typeof(T));
}
