using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Services;

/// <summary>
/// The store the game ships with: it sells the configured products through a purchase dialog of its
/// own in the window and charges nothing. Buying in the dialog completes the purchase; cancelling it
/// reports nothing.
/// </summary>
public sealed class SandboxStore : IStore
{
    private readonly GameLog log;
    private int purchases;

    public SandboxStore(IEnumerable<StoreProduct> products, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(products);
        ArgumentNullException.ThrowIfNull(log);
        Catalogue = [.. products.Select(product => new StoreOffer(product.Id, product.Name, product.Price))];
        this.log = log;
    }

    public IReadOnlyList<StoreOffer> Catalogue { get; }

    /// <summary>The dialog of the screen showing now, set by the screen that builds one.</summary>
    public SandboxStoreDialog? Dialog { get; set; }

    /// <summary>
    /// The runtime's store: the one the host set, else a sandbox store of the configured products,
    /// made once. Null when the host set a store of another kind, which brings its own dialog.
    /// </summary>
    public static SandboxStore? Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        switch (runtime.Services.Get<IStore>())
        {
            case SandboxStore sandbox:
                return sandbox;
            case null:
                var made = new SandboxStore(ServiceConfig.Of(runtime).Products, runtime.Log);
                runtime.Services.Set<IStore>(made);
                return made;
            default:
                return null;
        }
    }

    public void Purchase(string productId, Action<StorePurchase> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var offer = Catalogue.FirstOrDefault(o => o.ProductId == productId);
        if (offer is null)
        {
            log.Warning($"(Store) No product {productId} in the sandbox store");
            return;
        }

        if (Dialog is not { IsDestroyed: false } dialog)
        {
            log.Warning($"(Store) The sandbox store cannot show its dialog on this screen; {productId} not bought");
            return;
        }

        dialog.Ask(offer, () =>
        {
            // A real store names each purchase; ours are numbered within a run and stamped with the time.
            purchases++;
            var id = string.Create(CultureInfo.InvariantCulture, $"sandbox.{DateTime.UtcNow:yyyyMMddTHHmmssfff}.{purchases}.{Guid.NewGuid():N}");
            log.Info($"(Store) Purchase of {productId} completed");
            completed(new StorePurchase(id, productId));
        });
    }
}

/// <summary>
/// The sandbox store's purchase dialog: the product's name and price, a line saying nothing is charged,
/// and buy and cancel. One purchase at a time; each ends with exactly one of the two.
/// </summary>
public sealed class SandboxStoreDialog : Component
{
    public GameObject? root;

    public UiText? txt_name;

    public UiText? txt_price;

    private Action? _buy;

    /// <summary>Whether a purchase is waiting for buy or cancel.</summary>
    public bool IsAsking => _buy is not null;

    /// <summary>Shows the dialog for <paramref name="offer"/>; while another purchase is asked, this one is dropped.</summary>
    public void Ask(StoreOffer offer, Action buy)
    {
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentNullException.ThrowIfNull(buy);
        if (_buy is not null)
        {
            Runtime.Log.Info($"(Store) A purchase is already open; {offer.ProductId} not asked");
            return;
        }

        _buy = buy;
        txt_name?.Text = offer.Name;
        txt_price?.Text = offer.Price;
        root?.SetActive(true);
    }

    /// <summary>The buy button: completes the purchase, once.</summary>
    public void Buy()
    {
        var buy = _buy;
        Close();
        buy?.Invoke();
    }

    /// <summary>The cancel button: the purchase ends and nothing is reported.</summary>
    public void Cancel()
    {
        if (_buy is not null)
        {
            Runtime.Log.Info("(Store) Purchase cancelled");
        }

        Close();
    }

    protected override void OnDestroy()
    {
        if (Runtime.Services.Get<IStore>() is SandboxStore store && store.Dialog == this)
        {
            store.Dialog = null;
        }
    }

    private void Close()
    {
        _buy = null;
        root?.SetActive(false);
    }
}
