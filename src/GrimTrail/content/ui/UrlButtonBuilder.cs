using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Services;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>
/// The cross-promotion button: a small square icon button that shows only once its picture and the
/// promoted application's id have arrived. With no addresses configured (as shipped) it never shows.
/// </summary>
public static class UrlButtonBuilder
{
    public const float Size = 64;

    /// <summary>
    /// The button goes on <paramref name="parent"/> (a panel that may open and close); its downloader
    /// lives on <paramref name="host"/>, which stays active, so the downloads run from the screen's start.
    /// </summary>
    public static UrlButton Build(MenuContext context, GameObject host, GameObject parent, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(host);
        var config = ServiceConfig.Of(context.Runtime);
        var node = Node(parent, "btn_promo", anchor, position, new Vector2(Size));
        var image = node.AddComponent(new UiImage { Color = Color.White, RaycastTarget = true, PreserveAspect = true });
        var button = node.AddComponent(new UiButton { HighlightedColor = new Color(255, 236, 210), PressedColor = new Color(210, 190, 170) });
        Text(node, "label", Top, new Vector2(0, 26), new Vector2(92, 24), "More games", 16).RaycastTarget = false;
        // Beside the button: said only when the store page could not be opened.
        var failed = Text(parent, "txt_link_failed", anchor, position + new Vector2(Size + 12, 0), new Vector2(340, Size), string.Empty, 17, TextAlignment.MiddleLeft, outline: false);
        failed.Color = RateUsBuilder.LinkFailedColour;
        failed.GameObject.SetActive(false);
        var notice = parent.AddComponent(new LinkNotice { txt = failed, failed_text = LinkNotice.NoStore });
        var promotion = context.Screen.CreateObject("url_button", host).AddComponent(new UrlButton { _img = image, _btn = button, url = config.PromotionPictureUrl, url2 = config.PromotionIdUrl, notice = notice });
        Decorate(context, button, promotion.OpenUrl);
        node.SetActive(false);
        return promotion;
    }
}
