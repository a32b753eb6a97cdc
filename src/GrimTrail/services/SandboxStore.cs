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

    /// <summary>Where handed purchases of products no longer sold (and lines that are no purchase) are set aside, beside <see cref="FileName"/>.</summary>
    public const string SetAsideFileName = "sandbox-store.set-aside.txt";

    private readonly GameLog log;
    private readonly string? unfinishedFile;
    private readonly HashSet<string> forGood;
    private readonly Func<string, bool> owns;
    private readonly List<StorePurchase> unfinished = [];
    private int purchases;

    /// <summary>
    /// A store of <paramref name="products"/>; without <paramref name="unfinishedFile"/> it keeps unfinished
    /// purchases in memory only. <paramref name="owns"/> tells whether the player owns a product bought
    /// once for good (no more adverts) already: such a product is not sold twice.
    /// </summary>
    public SandboxStore(IEnumerable<StoreProduct> products, GameLog log, string? unfinishedFile = null, Func<string, bool>? owns = null)
    {
        ArgumentNullException.ThrowIfNull(products);
        ArgumentNullException.ThrowIfNull(log);
        var list = products.ToList();
        Catalogue = [.. list.Select(product => new StoreOffer(product.Id, product.Name, product.Price))];
        forGood = new HashSet<string>(list.Where(product => product.Kind == StoreProductKind.NoAds).Select(product => product.Id), StringComparer.Ordinal);
        this.log = log;
        this.unfinishedFile = unfinishedFile;
        this.owns = owns ?? (_ => false);
        if (unfinishedFile is not null && File.Exists(unfinishedFile))
        {
            Load(unfinishedFile);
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
                var made = new SandboxStore(ServiceConfig.Of(runtime).Products, runtime.Log, file, _ => Persistence.Profile.GetBool(Persistence.Profile.Of(runtime), Persistence.ProfileKeys.no_ads));
                runtime.Services.Set<IStore>(made);
                return made;
            default:
                return null;
        }
    }

    /// <summary>Whether <paramref name="productId"/> is bought once for good and the player owns it: it is not sold again.</summary>
    public bool IsOwned(string productId) => forGood.Contains(productId) && owns(productId);

    public void Purchase(string productId, Action<StorePurchase> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var offer = Catalogue.FirstOrDefault(o => o.ProductId == productId);
        if (offer is null)
        {
            log.Warning($"(Store) No product {productId} in the sandbox store");
            return;
        }

        if (IsOwned(productId))
        {
            log.Info($"(Store) {productId} is owned already; not sold again");
            return;
        }

        if (Dialog is not { IsDestroyed: false } dialog)
        {
            log.Warning($"(Store) The sandbox store cannot show its dialog on this screen; {productId} not bought");
            return;
        }

        dialog.Ask(offer, () =>
        {
            // Bought for good while the dialog was open (a purchase handed again): not a second time.
            if (IsOwned(productId))
            {
                log.Info($"(Store) {productId} is owned already; not sold again");
                return;
            }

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

    /// <summary>
    /// Reads the purchases a launch before left unfinished. One of a product no longer sold, or a line
    /// that is no purchase, would be handed for ever and granted never: it is set aside, with one warning.
    /// </summary>
    private void Load(string file)
    {
        var aside = new List<string>();
        try
        {
            foreach (var line in File.ReadAllLines(file))
            {
                if (line.Split('\t') is [var id, var product] && id.Length > 0 && Catalogue.Any(o => o.ProductId == product))
                {
                    unfinished.Add(new StorePurchase(id, product));
                }
                else if (line.Length > 0)
                {
                    aside.Add(line);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Warning($"(Store) The sandbox store's unfinished purchases cannot be read: {exception.Message}");
            return;
        }

        if (aside.Count == 0)
        {
            return;
        }

        var target = Path.Combine(Path.GetDirectoryName(file) ?? ".", SetAsideFileName);
        try
        {
            File.AppendAllLines(target, aside);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Warning($"(Store) {aside.Count.ToString(CultureInfo.InvariantCulture)} purchases of products no longer sold cannot be set aside ({exception.Message}); they are left out this launch");
            return;
        }

        foreach (var line in aside)
        {
            var shown = line.Split('\t') is [var id, var product] ? $"purchase {id} of {product}, a product no longer sold" : "a line that is no purchase";
            log.Warning($"(Store) The sandbox store held {shown}; set aside in {SetAsideFileName}");
        }

        SaveUnfinished();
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
