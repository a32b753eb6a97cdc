namespace GrimTrail.Engine;

/// <summary>
/// One value per runtime behind a single name: a game's "the one X of this game" reached from anywhere.
/// Reads and writes go to the <see cref="GameRuntime.Current"/> runtime, so runtimes side by side in one
/// process never see each other's value. With no current runtime it reads null and takes only null.
/// Reading allocates nothing.
/// </summary>
public sealed class RuntimeSlot<T>
    where T : class
{
    private readonly int slot = GameRuntime.NewSlot();

    public T? Value
    {
        get => GameRuntime.Current?.ReadSlot(slot) as T;
        set
        {
            if (GameRuntime.Current is { } runtime)
            {
                runtime.WriteSlot(slot, value);
            }
            else if (value is not null)
            {
                throw new InvalidOperationException($"No runtime is current to hold this {typeof(T).Name}.");
            }
        }
    }

    /// <summary>The value a given runtime holds, whichever runtime is current.</summary>
    public T? In(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.ReadSlot(slot) as T;
    }
}
