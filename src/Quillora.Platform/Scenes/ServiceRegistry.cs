namespace Quillora.Platform.Scenes;

/// <summary>The services of the running game, one instance per interface (the host or a test sets them).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        Version++;
    }

    /// <summary>Counts the services set so far, so a user can tell cheaply that none changed since it looked.</summary>
    public int Version { get; private set; }

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set.");

    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
