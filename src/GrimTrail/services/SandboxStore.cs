using System.Globalization;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Services;

/// <summary>
/// The store the game ships with: it sells the configured products through a purchase dialog of its
/// own in the window and charges nothing. Buying in the dialog completes the purchase; cancelling it
/// reports nothing. As a real store does, it keeps each completed purchase until the game finishes it,
/// in <see cref="FileName"/> in the data directory, and hands the unfinished ones again at the next launch.
/// </summary>
public sealed class SandboxStore : IStore
{
    public const string FileName = "sandbox-store.txt";

    private readonly GameLog log;
    private readonly string? unfinishedFile;
    private readonly List<StorePurchase> unfinished = [];
    private int purchases;

    /// <summary>A store of <paramref name="products"/>; without <paramref name="unfinishedFile"/> it keeps unfinished purchases in memory only.</summary>
    public SandboxStore(IEnumerable<StoreProduct> products, GameLog log, string? unfinishedFile = null)
    {
        ArgumentNullException.ThrowIfNull(products);
        ArgumentNullException.ThrowIfNull(log);
        Catalogue = [.. products.Select(product => new StoreOffer(product.Id, product.Name, product.Price))];
        this.log = log;
        this.unfinishedFile = unfinishedFile;
        if (unfinishedFile is not null && File.Exists(unfinishedFile))
        {
            try
            {
                foreach (var line in File.ReadAllLines(unfinishedFile))
                {
                    if (line.Split('\t') is [var id, var product] && id.Length > 0)
                    {
                        unfinished.Add(new StorePurchase(id, product));
                    }
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                log.Warning($"(Store) The sandbox store's unfinished purchases cannot be read: {exception.Message}");
            }
        }
    }

    public IReadOnlyList<StoreOffer> Catalogue { get; }

    public IReadOnlyList<StorePurchase> Unfinished => unfinished;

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
                var file = runtime.Services.Get<Engine.Storage.DataDirectory>() is { } directory ? Path.Combine(directory.Path, FileName) : null;
                var made = new SandboxStore(ServiceConfig.Of(runtime).Products, runtime.Log, file);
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
            var purchase = new StorePurchase(id, productId);
            unfinished.Add(purchase);
            SaveUnfinished();
            log.Info($"(Store) Purchase of {productId} completed");
            completed(purchase);
        });
    }

    public void Finish(string purchaseId)
    {
        if (unfinished.RemoveAll(p => p.PurchaseId == purchaseId) > 0)
        {
            SaveUnfinished();
        }
    }

    /// <summary>Replaces the file through a synced temporary one, so it holds the old list or the new one.</summary>
    private void SaveUnfinished()
    {
        if (unfinishedFile is null)
        {
            return;
        }

        var temporary = unfinishedFile + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            using (var writer = new StreamWriter(stream))
            {
                foreach (var purchase in unfinished)
                {
                    writer.Write(purchase.PurchaseId + "\t" + purchase.ProductId + "\n");
                }

                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, unfinishedFile, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Warning($"(Store) The sandbox store's unfinished purchases cannot be saved: {exception.Message}");
        }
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
