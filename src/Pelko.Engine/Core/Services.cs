namespace Pelko.Engine.Core;

/// <summary>
/// The platform services a world's components reach (settings, folders, tracker, cloud clients...), registered
/// by the host or a test under their interface type. Main thread only.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _services = [];

    public void Add<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered with this world");
}
