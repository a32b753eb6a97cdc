using System.Globalization;
using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Progression;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record MenuGarageRefs(
    ScrollView scroll,
    ScrollSnapRect pager,
    GameObject content,
    GameObject[] pages,
    UiButton btn_prev,
    UiButton btn_next,
    GameObject pageSelectionIcons,
    GameObject lock_car,
    UiText txt_lock,
    UiButton btn_go,
    UiButton btn_new_game,
    Animator[] animators,
    WheelsMenu[] wheels);

/// <summary>
/// The garage's car pager: one page per car in car order (its name and its picture on big rolling
/// wheels), the arrows, the page icons, the lock over a locked car, the go button of the newest car
/// and the big PLAY button.
/// </summary>
public static class MenuGarageBuilder
{
    /// <summary>The pager's viewport, from the top left of the canvas.</summary>
    public static readonly Vector2 ViewportPosition = new(84, -92);

    public static readonly Vector2 ViewportSize = new(720, 432);

    /// <summary>Canvas units per world unit of the car pictures: the biggest car fits its page.</summary>
    public const float CarScale = 80;

    /// <summary>Where the wheels stand on a page, below its centre.</summary>
    public const float GroundBelowCentre = 170;

    public const float TriggerSeconds = 0.6f;
    public const float SwingSeconds = 0.55f;

    /// <param name="canvas">The garage's band: the pager, its arrows and dots, the lock and GO.</param>
    /// <param name="playBand">The band PLAY sits at the bottom right of.</param>
    public static MenuGarageRefs Build(MenuContext context, GameObject canvas, GameObject playBand, Action newGame)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(newGame);
        var art = context.Art;
        var cars = context.Data.Cars;

        // The stage: a faint floor of light the cars stand on.
        var stage = Node(canvas, "garage", TopLeft, ViewportPosition, ViewportSize);
        var floor = Image(stage, "floor", Bottom, new Vector2(0, 18), new Vector2(640, 96), art.Glow);
        floor.Color = new Color(255, 170, 90, 70);

        var viewport = Node(canvas, "pager", TopLeft, ViewportPosition, ViewportSize);
        var scroll = viewport.AddComponent(new ScrollView { Horizontal = true, Vertical = false, Inertia = true });
        var content = viewport.Screen.CreateObject("content", viewport);
        var contentRect = content.AddComponent<UiRect>();
        scroll.Content = contentRect;

        // Pages edge to edge, laid out the way the pager lays them out, page 0 in view.
        var pageSize = (int)ViewportSize.X;
        var length = cars.Count * pageSize;
        contentRect.AnchorMin = new Vector2(0.5f, 0);
        contentRect.AnchorMax = new Vector2(0.5f, 1);
        contentRect.Pivot = new Vector2(0.5f);
        contentRect.Size = new Vector2(length, 0);
        var pages = new GameObject[cars.Count];
        var animators = new Animator[cars.Count];
        var wheels = new List<WheelsMenu>();
        for (var car = 0; car < cars.Count; car++)
        {
            var page = content.Screen.CreateObject(string.Create(CultureInfo.InvariantCulture, $"page_{car}"), content);
            var rect = page.AddComponent<UiRect>();
            rect.AnchorMin = new Vector2(0.5f, 0);
            rect.AnchorMax = new Vector2(0.5f, 1);
            rect.Size = new Vector2(pageSize, 0);
            rect.AnchoredPosition = new Vector2((car * pageSize) - (length / 2f) + (pageSize / 2f), 0);
            pages[car] = page;
            (animators[car], var pair) = Page(context, page, cars[car]);
            wheels.AddRange(pair);
        }

        contentRect.AnchoredPosition = -pages[0].GetComponent<UiRect>()!.AnchoredPosition;

        var prev = RoundButton(context, canvas, "btn_prev", TopLeft, new Vector2(ViewportPosition.X - 76, ViewportPosition.Y - 160), 68, art.Icon(MenuIcon.ArrowLeft));
        var next = RoundButton(context, canvas, "btn_next", TopLeft, new Vector2(ViewportPosition.X + ViewportSize.X + 8, ViewportPosition.Y - 160), 68, art.Icon(MenuIcon.ArrowRight));
        prev.GameObject.SetActive(false);

        // One icon per page under the pager; the pager marks the shown one.
        var iconRow = Node(canvas, "page_icons", TopLeft, new Vector2(ViewportPosition.X, ViewportPosition.Y - ViewportSize.Y - 8), new Vector2(ViewportSize.X, 20));
        const float iconSpacing = 28;
        for (var car = 0; car < cars.Count; car++)
        {
            var x = (car - ((cars.Count - 1) / 2f)) * iconSpacing;
            var icon = Image(iconRow, string.Create(CultureInfo.InvariantCulture, $"page_icon_{car}"), Center, new Vector2(x, 0), new Vector2(12, 12), art.PageDot(selected: false));
            icon.Rect.Pivot = new Vector2(0.5f);
        }

        var pager = viewport.AddComponent(new ScrollSnapRect
        {
            prevButton = prev.GameObject,
            nextButton = next.GameObject,
            unselectedPage = art.PageDot(false),
            selectedPage = art.PageDot(true),
            pageSelectionIcons = iconRow,
        });

        // The shown car's figures, in one small line under its name and number, above the car (the
        // first-visit tips sit low beside the car, by the page icons).
        var figures = Text(canvas, "txt_car_figures", TopLeft, new Vector2(ViewportPosition.X, ViewportPosition.Y - 100), new Vector2(ViewportSize.X, 24), string.Empty, 18, outline: true);
        figures.Color = new Color(232, 216, 200);
        figures.GameObject.AddComponent(new CarFigures { txt = figures });

        var (lockCar, lockText) = LockOverlay(context, canvas);

        // The newest car's own go button, at the top right of its page; the pager shows it only there.
        var go = TextButton(context, canvas, "btn_go", TopLeft, new Vector2(ViewportPosition.X + ViewportSize.X - 150, ViewportPosition.Y - 12), new Vector2(140, 64), "GO", art.ResumeIcon, newGame);

        var play = TextButton(context, playBand, "btn_new_game", BottomRight, new Vector2(-16, 16), new Vector2(364, 104), "PLAY", art.ResumeIcon, newGame);
        play.IsDefaultFocus = true;
        var playLabel = play.GameObject.Find("label")!.GetComponent<UiText>()!;
        playLabel.FontSize = 52;
        playLabel.Color = new Color(255, 224, 138);

        return new MenuGarageRefs(scroll, pager, content, pages, prev, next, iconRow, lockCar, lockText, go, play, animators, [.. wheels]);
    }

    private static (Animator Animator, WheelsMenu[] Wheels) Page(MenuContext context, GameObject page, CarSpec car)
    {
        var art = context.Art;
        Text(page, "txt_name", Top, new Vector2(0, -14), new Vector2(420, 56), car.Name, 42);
        Text(page, "txt_number", Top, new Vector2(0, -66), new Vector2(420, 30), string.Create(CultureInfo.InvariantCulture, $"Car {car.Index + 1} of {context.Data.Cars.Count}"), 22, outline: false).Color = new Color(214, 196, 180);

        // The car stands on the page's ground line: the body's centre over its wheels' hubs.
        var picture = Node(page, "car", Center, Vector2.Zero, new Vector2(ViewportSize.X, ViewportSize.Y));
        picture.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f);
        var glow = Image(picture, "flash", Center, new Vector2(0, -52), new Vector2(560, 276), art.Glow);
        glow.Rect.Pivot = new Vector2(0.5f);
        glow.Color = new Color(255, 236, 180, 0);

        var groundY = -GroundBelowCentre;
        var body = new Vector2(0, groundY + ((car.WheelRadius + car.RideHeight) * CarScale));
        var shadow = Image(picture, "shadow", Center, new Vector2(0, groundY), new Vector2(car.BodySize.X * CarScale * 1.1f, 36), art.Glow);
        shadow.Rect.Pivot = new Vector2(0.5f);
        shadow.Color = new Color(8, 4, 12, 170);

        var diameter = car.WheelRadius * 2 * CarScale;
        var strutWidth = MathF.Max(0.22f, car.WheelRadius * 0.4f) * CarScale;
        foreach (var wheel in (ReadOnlySpan<Vector2>)[car.RearWheel, car.FrontWheel])
        {
            var hub = body + (wheel * CarScale);
            var strut = Image(picture, "strut", Center, new Vector2(hub.X, (hub.Y + body.Y) / 2), new Vector2(strutWidth, body.Y - hub.Y), art.SuspensionStrut);
            strut.Rect.Pivot = new Vector2(0.5f);
        }

        Sprited(picture, "body", art.CarBody(car.Index), body);
        Sprited(picture, "driver", art.Driver, body + (new Vector2(-car.BodySize.X * 0.08f, (car.BodySize.Y * 0.5f) + 0.25f) * CarScale));
        var pair = new WheelsMenu[2];
        var index = 0;
        foreach (var wheel in (ReadOnlySpan<Vector2>)[car.RearWheel, car.FrontWheel])
        {
            var hub = body + (wheel * CarScale);
            var image = Image(picture, index == 0 ? "wheel_back" : "wheel_front", Center, hub, new Vector2(diameter), art.Wheel(0));
            image.Rect.Pivot = new Vector2(0.5f);
            pair[index++] = image.GameObject.AddComponent(new WheelsMenu { imgs = art.Wheels() });
        }

        return (Animate(picture, glow), pair);
    }

    /// <summary>A picture of a world sprite placed by its pivot at a point of its parent's centre.</summary>
    private static UiImage Sprited(GameObject parent, string name, Sprite sprite, Vector2 at)
    {
        var image = Image(parent, name, Center, at, sprite.WorldSize * CarScale, sprite);
        image.Rect.Pivot = sprite.Pivot;
        return image;
    }

    /// <summary>
    /// The car's moves: "Trigger" (an upgrade bought) bounces it and flashes a glow behind it; "Left" and
    /// "Right" (a page turned) swing it against the slide and let it settle.
    /// </summary>
    private static Animator Animate(GameObject picture, UiImage glow)
    {
        var transform = picture.Transform;
        var animator = picture.AddComponent<Animator>();
        animator.AddClip("Trigger", TriggerSeconds, p =>
        {
            var wave = MathF.Sin(MathF.PI * p);
            var bounce = 1 + (0.1f * MathF.Sin(MathF.PI * 2 * p) * (1 - p)) + (0.06f * wave);
            transform.LocalScale = new Vector2(bounce, 1 + (0.5f * (bounce - 1)));
            glow.Color = glow.Color with { A = (byte)(200 * wave) };
        });
        animator.AddClip("Left", SwingSeconds, p => Swing(transform, p, 1));
        animator.AddClip("Right", SwingSeconds, p => Swing(transform, p, -1));
        return animator;
    }

    private static void Swing(Transform transform, float progress, float direction)
    {
        var x = direction * 36 * MathF.Sin(MathF.PI * 2 * progress) * (1 - progress);
        transform.LocalPosition = new Vector2(x, 0);
    }

    private static (GameObject Root, UiText Text) LockOverlay(MenuContext context, GameObject canvas)
    {
        var root = Node(canvas, "lock_car", TopLeft, ViewportPosition, ViewportSize);
        root.AddComponent(new UiImage { Sprite = context.Art.Panel((int)ViewportSize.X, (int)ViewportSize.Y), Color = new Color(255, 255, 255, 190), RaycastTarget = false });
        Image(root, "padlock", Center, new Vector2(0, 30), new Vector2(150, 150), context.Art.Icon(MenuIcon.Padlock)).Rect.Pivot = new Vector2(0.5f);
        var text = Text(root, "txt_lock", Center, new Vector2(0, -90), new Vector2(640, 50), LockCaption.Caption(1), 34);
        text.Rect.Pivot = new Vector2(0.5f);
        root.AddComponent(new LockCaption { txt = text });
        root.SetActive(false);
        return (root, text);
    }
}

/// <summary>Names the level that unlocks the car shown, on the garage's lock overlay.</summary>
public sealed class LockCaption : Component
{
    private static readonly string[] Captions = MakeCaptions();

    public UiText? txt;

    /// <summary>Car <paramref name="car"/> (0..7) unlocks with story level car − 1, level number <paramref name="car"/> to the player.</summary>
    public static string Caption(int car)
        => car >= 1 && car < Captions.Length ? Captions[car] : string.Create(CultureInfo.InvariantCulture, $"Complete level {car} to unlock");

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();

    private static string[] MakeCaptions()
    {
        var captions = new string[UpgradeTable.CarCount];
        for (var car = 0; car < captions.Length; car++)
        {
            captions[car] = string.Create(CultureInfo.InvariantCulture, $"Complete level {car} to unlock");
        }

        return captions;
    }

    private void Refresh()
    {
        if (txt is not null && MainMenuManager.instance is { } manager)
        {
            txt.Text = Caption(manager.cur_car);
        }
    }
}
