namespace DuasRodas.Platform.Loop;

/// <summary>The services injected into the engine (room client, ads, file picker, clock...), by contract type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Removes the <typeparamref name="T"/> service when it is <paramref name="service"/>; a newer one stays.</summary>
    public void Unregister<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, service)) _services.Remove(typeof(T));
    }

    public T Get<T>() where T : class =>
        TryGet<T>(out var s) ? s : throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public bool TryGet<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var o))
        {
            service = (T)o;
            return true;
        }
        service = null!;
        return false;
    }

    public T? Find<T>() where T : class => TryGet<T>(out var s) ? s : null;
}
