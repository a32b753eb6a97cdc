using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Services;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record MenuTopBarRefs(
    UiText txt_score,
    UiText txt_days,
    UiButton btn_settings,
    UiButton btn_shop,
    UiImage img_purchases,
    UiButton btn_rewarded);

/// <summary>
/// The strip along the top of the main menu: the money with its coin, the day count, and
/// the round buttons for the rewarded video, the shop and the settings.
/// </summary>
public static class MenuTopBarBuilder
{
    public const float Height = 72;

    public static MenuTopBarRefs Build(MenuContext context, GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(context);
        var art = context.Art;
        var bar = Node(canvas, "top_bar", Top, Vector2.Zero, new Vector2(1280, Height + 24));

        // Along the window's top edge: money and days at its left corner, the round buttons at its right.
        bar.GetComponent<UiRect>()!.StretchAcross(Height + 24, 1);

        var money = Image(bar, "money", TopLeft, new Vector2(16, -14), new Vector2(300, 66), art.Panel(300, 66)).GameObject;
        Image(money, "coin", Left, new Vector2(10, 0), new Vector2(50, 50), art.Icon(MenuIcon.Coin));
        var score = Text(money, "txt_score", Left, new Vector2(70, 0), new Vector2(216, 56), "0 " + TallyBuilder.MoneySuffix, 36, TextAlignment.MiddleLeft);
        score.Color = new Color(255, 224, 138);

        var daysPanel = Image(bar, "days", TopLeft, new Vector2(328, -14), new Vector2(170, 66), art.Panel(170, 66)).GameObject;
        var days = Text(daysPanel, "txt_days", Center, Vector2.Zero, new Vector2(150, 56), "Days 0", 34);

        // Between the day count and the round buttons the sign-in corner sits (see MenuGamesBuilder); the
        // game's name is on the title screen and the window.

        var settings = RoundButton(context, bar, "btn_settings", TopRight, new Vector2(-16, -10), 74, art.Icon(MenuIcon.Gear));

        // The purchases button sits on a halo the garage pulses green while nothing is affordable.
        var halo = Image(bar, "img_purchases", TopRight, new Vector2(-96, -2), new Vector2(90, 90), art.Halo(96));
        halo.Color = new Color(0, 255, 0);
        var purchases = RoundButton(context, bar, "btn_shop", TopRight, new Vector2(-104, -10), 74, art.Icon(MenuIcon.Cart));

        // The rewarded video: shown by the garage when nothing is affordable; it offers the reward unit.
        var rewarded = TextButton(context, bar, "btn_reward", TopRight, new Vector2(-196, -14), new Vector2(170, 66), "+", art.Icon(MenuIcon.Film));
        var services = ServiceConfig.Of(context.Runtime);
        var video = rewarded.GameObject.AddComponent(new RewardedButton
        {
            txt_money = rewarded.GameObject.Find("label")?.GetComponent<UiText>(),
            placementId = services.RewardedPlacement,
            gameId = services.GameId,
        });
        rewarded.OnClick.AddListener(video.ShowAd);
        rewarded.GameObject.SetActive(false);

        return new MenuTopBarRefs(score, days, settings, purchases, halo, rewarded);
    }

    /// <summary>The shop the purchases button opens: the money packs and the no-ads product, bought through the store.</summary>
    public static MenuPanel BuildShop(MenuContext context, GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(context);
        var panel = Panel(context, canvas, "panel_shop", new Vector2(960, 480), "SHOP");
        StoreBuilder.Build(context, canvas, panel);
        return panel;
    }
}
