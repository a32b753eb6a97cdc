namespace GrimTrail.Engine;

/// <summary>What the host hands to the game by type: the preferences store, outside services.</summary>
public sealed class ServiceRegistry
{
    private static int typeCount;

    // Indexed by a number per type, the same in every registry: a look-up made every frame is an array read.
    private object?[] services = [];

    public void Set<T>(T service)
        where T : class
    {
        var index = Slot<T>.Index;
        if (index >= services.Length)
        {
            Array.Resize(ref services, Math.Max(index + 1, Volatile.Read(ref typeCount)));
        }

        services[index] = service;
    }

    public T? Get<T>()
        where T : class
    {
        var index = Slot<T>.Index;
        var held = services;
        return (uint)index < (uint)held.Length ? (T?)held[index] : null;
    }

    public T Require<T>()
        where T : class => Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} was provided.");

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref typeCount) - 1;
    }
}
