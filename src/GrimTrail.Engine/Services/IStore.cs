namespace GrimTrail.Engine.Services;

/// <summary>A product as the store lists it: its id, and the name and price text the store shows.</summary>
public sealed record StoreOffer(string ProductId, string Name, string Price);

/// <summary>A purchase the store reports complete: the store's own id for it and the product bought.</summary>
public readonly record struct StorePurchase(string PurchaseId, string ProductId);

/// <summary>
/// An outside in-app store. <see cref="Purchase"/> starts the store's own purchase flow; when the store
/// reports the purchase complete, <c>completed</c> is called once, on the main thread. A purchase the
/// player cancels or the store refuses calls nothing. The store holds a completed purchase as unfinished
/// until the game says it has granted it, and hands unfinished ones again at the next launch.
/// </summary>
public interface IStore
{
    /// <summary>The products on sale, in the store's order.</summary>
    IReadOnlyList<StoreOffer> Catalogue { get; }

    /// <summary>Starts buying <paramref name="productId"/>; an id not in the catalogue calls nothing.</summary>
    void Purchase(string productId, Action<StorePurchase> completed);

    /// <summary>Completed purchases the game has not finished yet, oldest first.</summary>
    IReadOnlyList<StorePurchase> Unfinished { get; }

    /// <summary>The game has granted the purchase (now or before): the store stops handing it.</summary>
    void Finish(string purchaseId);
}

/// <summary>The store when none is configured: nothing on sale, and no purchase ever completes.</summary>
public sealed class ClosedStore : IStore
{
    public static ClosedStore Instance { get; } = new();

    public IReadOnlyList<StoreOffer> Catalogue { get; } = [];

    public IReadOnlyList<StorePurchase> Unfinished { get; } = [];

    public void Purchase(string productId, Action<StorePurchase> completed)
    {
    }

    public void Finish(string purchaseId)
    {
    }
}

/// <summary>Finds the store the host or the game provided, or the closed one.</summary>
public static class Store
{
    public static IStore Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<IStore>() ?? ClosedStore.Instance;
    }
}
