using System.Globalization;
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Content.Ui;
using GrimTrail.Engine;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Run;

namespace GrimTrail.Services;

/// <summary>
/// Plays one house advert at a time on the card: fills it with a car the player has still to unlock
/// (once every car is open, a story level), counts the video down in real time, shows the skip button
/// when its time comes and reports how it ended. While it shows over a run, the run's game time stands
/// still; the time scale goes back to what it was when the card closes.
/// </summary>
public sealed class HouseAdsCard : Component
{
    private static readonly string[] Tips =
    [
        "Tip: nitro on the flat or downhill, never in the air.",
        "Tip: lean back on a crest so the truck lands on its wheels.",
        "Tip: out of fuel? Fuel is the first upgrade to buy.",
        "Tip: TNT takes out every zombie around it - and pays for it.",
        "Tip: the roof gun fires by itself once you buy ammunition.",
        "Tip: standing still for five seconds ends the run.",
    ];

    private AdCardRefs refs = null!;
    private ArtLibrary art = null!;
    private Action<AdvertResult>? finished;
    private float length;
    private float skipAfter;
    private float elapsed;
    private int shownSeconds = -1;
    private int shown;
    private bool rewarded;
    private bool holdsTime;
    private float heldScale = 1;
    private GameController? heldRun;

    public bool IsShowing { get; private set; }

    /// <summary>The card's pieces, for whoever needs to look at them.</summary>
    public AdCardRefs Refs => refs;

    /// <summary>Builds the card, hidden, on an object kept across screen loads.</summary>
    public static HouseAdsCard Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.PersistentScreen.CreateObject("HouseAds");
        var art = ArtLibrary.Of(runtime);
        var refs = AdCardBuilder.Build(root, art);
        var card = root.AddComponent(new HouseAdsCard { refs = refs, art = art });
        refs.btn_ad_skip.OnClick.AddListener(card.Skip);
        return card;
    }

    /// <summary>Shows a video of <paramref name="seconds"/> whose skip button appears after <paramref name="skipAfterSeconds"/>.</summary>
    public void Begin(bool isRewarded, float seconds, float skipAfterSeconds, Action<AdvertResult> onFinished)
    {
        rewarded = isRewarded;
        length = seconds;
        skipAfter = skipAfterSeconds;
        finished = onFinished;
        elapsed = 0;
        shownSeconds = -1;
        Fill();
        shown++;
        IsShowing = true;
        refs.btn_ad_skip.GameObject.SetActive(skipAfter <= 0);
        refs.canvas.GameObject.SetActive(true);
        ShowTimeLeft();
        HoldRunTime();
    }

    /// <summary>The skip button: the video ends early and pays nothing.</summary>
    public void Skip()
    {
        if (IsShowing)
        {
            End(AdvertResult.Skipped);
        }
    }

    protected override void OnUpdate()
    {
        if (!IsShowing)
        {
            return;
        }

        elapsed += Time.UnscaledDeltaTime;
        if (elapsed >= length - 1e-4f)
        {
            End(AdvertResult.Finished);
            return;
        }

        if (elapsed >= skipAfter && !refs.btn_ad_skip.GameObject.ActiveSelf)
        {
            refs.btn_ad_skip.GameObject.SetActive(true);
        }

        ShowTimeLeft();
    }

    // After the run's own per-frame call, which sets the time scale from its pause.
    protected override void OnLateUpdate() => HoldRunTime();

    private void HoldRunTime()
    {
        if (!IsShowing)
        {
            return;
        }

        var run = GameController.instance;
        if (run is null || run.IsDestroyed)
        {
            return;
        }

        if (!holdsTime || heldRun != run)
        {
            heldScale = holdsTime ? 1 : Time.TimeScale;
            heldRun = run;
            holdsTime = true;
        }

        Time.TimeScale = 0;
    }

    private void End(AdvertResult result)
    {
        IsShowing = false;
        refs.canvas.GameObject.SetActive(false);
        if (holdsTime)
        {
            holdsTime = false;
            Time.TimeScale = heldRun is { IsDestroyed: false } ? heldScale : 1;
            heldRun = null;
        }

        var handler = finished;
        finished = null;
        handler?.Invoke(result);
    }

    private void ShowTimeLeft()
    {
        var left = (int)MathF.Ceiling(MathF.Max(0, length - elapsed));
        refs.img_progress.FillAmount = length > 0 ? Math.Clamp(elapsed / length, 0, 1) : 1;
        if (left == shownSeconds)
        {
            return;
        }

        shownSeconds = left;
        var seconds = left.ToString(CultureInfo.InvariantCulture);
        if (!rewarded)
        {
            refs.txt_countdown.Text = "Advert ends in " + seconds + " s";
        }
        else if (MainMenuManager.instance is { get_money: > 0 } garage)
        {
            // In the garage the card says what watching to the end pays.
            refs.txt_countdown.Text = "+" + garage.get_money.ToString(CultureInfo.InvariantCulture) + TallyBuilder.MoneySuffix + " in " + seconds + " s";
        }
        else
        {
            refs.txt_countdown.Text = "Reward in " + seconds + " s";
        }
    }

    private void Fill()
    {
        var data = GameData.Of(Runtime);
        var openCars = 0;
        ProfileReader.Of(Runtime).ReadInto(ProfileKeys.open_cars, ref openCars);
        var cars = data.Cars;
        var locked = cars.Count - 1 - Math.Max(0, openCars);
        refs.txt_tip.Text = Tips[shown % Tips.Length];
        if (locked > 0)
        {
            var car = cars[openCars + 1 + (shown % locked)];
            refs.txt_title.Text = car.Name.ToUpperInvariant();
            refs.txt_line.Text = string.Create(
                CultureInfo.InvariantCulture,
                $"Car {car.Index + 1} of {cars.Count} - finish story level {car.Index} to drive it");
            ShowPicture(art.CarPicture(car.Index, 2));
            return;
        }

        var levels = Math.Max(1, data.MapTexts.Count);
        var index = shown % levels;
        refs.txt_title.Text = string.Create(CultureInfo.InvariantCulture, $"STORY LEVEL {index + 1}");
        refs.txt_line.Text = index < data.MapTexts.Count ? data.MapTexts[index].Replace('\n', ' ') : "Drive it again for a better score";
        var level = data.StoryLevel(index);
        ShowPicture(level is null ? art.Icon(MenuIcon.Map) : art.LevelThumbnail(index, level));
    }

    private void ShowPicture(Engine.Drawing.Sprite sprite)
    {
        var image = refs.img_picture;
        image.Sprite = sprite;
        var natural = sprite.WorldSize;
        var room = AdCardBuilder.PictureSize - new Vector2(40, 30);
        var scale = natural.X > 0 && natural.Y > 0 ? MathF.Min(room.X / natural.X, room.Y / natural.Y) : 1;
        image.Rect.Size = natural * scale;
    }
}
