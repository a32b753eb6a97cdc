using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Services;

/// <summary>
/// The shop's button of a product bought once for good (no more adverts): once the store says the
/// player owns it, the price reads "Owned" and the button cannot be pressed.
/// </summary>
public sealed class OwnedProduct : Component
{
    public const string OwnedText = "Owned";

    public string productId = string.Empty;

    public string price = string.Empty;

    public UiButton? button;

    public UiText? txt_price;

    protected override void OnUpdate()
    {
        var owned = Runtime.Services.Get<Engine.Services.IStore>() is SandboxStore store && store.IsOwned(productId);
        if (button is { } buy)
        {
            buy.Interactable = !owned;
        }

        txt_price?.Text = owned ? OwnedText : price;
    }
}
