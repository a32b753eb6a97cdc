/*
 * Builds the hidden unlock announcements once for a canvas and hands back references, so that
 * other code can switch them on. Build makes the car panel with one child picture for each unlock
 * picture in the art library, then calls Mode twice for the race and free ride panels. The car
 * panel and its pictures are switched off separately, so announcing a car takes activating both
 * the panel and the one picture wanted.
 */
using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>
/// The unlock announcements beside the tally: the new car at the right (<c>unlock_cars[i]</c> announces
/// car i + 1), race mode and free ride at the left. All inactive.
/// </summary>
public sealed record UnlockRefs(GameObject unlock_menu, GameObject unlock_menu_race, GameObject unlock_menu_freeride, GameObject[] unlock_cars);

public static class UnlockBuilder
{
    public static UnlockRefs Build(Canvas canvas, ArtLibrary art, IReadOnlyList<CarSpec> cars)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(cars);
        var menu = Image(canvas.GameObject, "unlock_menu", Right, new Vector2(-20, 30), new Vector2(290, 330), art.Panel(290, 330)).GameObject;
        Text(menu, "title", Top, new Vector2(0, -14), new Vector2(270, 50), "NEW CAR!", 40).Color = new Engine.Drawing.Color(255, 224, 138);
        // The art library's picture count sets the length, not the car list: cars beyond the
        // pictures get no announcement, and a short list still fills every slot.
        var pictures = new GameObject[ArtLibrary.UnlockPictures];
        for (var i = 0; i < pictures.Length; i++)
        {
            var picture = Image(menu, $"unlock_car_{i + 1}", Top, new Vector2(0, -70), new Vector2(256, 160), art.UnlockPicture(i)).GameObject;
            // The first car is never announced, hence the shift by one: i = 0 shows cars[1]. With
            // three cars, i = 2 finds no cars[3] and falls back to "Car 4", counting cars from 1.
            var name = i + 1 < cars.Count ? cars[i + 1].Name : $"Car {i + 2}";
            Text(picture, "name", Bottom, new Vector2(0, -62), new Vector2(256, 44), name, 30);
            Text(picture, "note", Bottom, new Vector2(0, -96), new Vector2(256, 32), "waits in the garage", 22, outline: false).Color = new Engine.Drawing.Color(214, 196, 180);
            // The pictures share one position, so two active at once would overlap.
            picture.SetActive(false);
            pictures[i] = picture;
        }

        var race = Mode(canvas.GameObject, art, "unlock_menu_race", new Vector2(20, 90), "RACE MODE", Pedal.Gas);
        var freeride = Mode(canvas.GameObject, art, "unlock_menu_freeride", new Vector2(20, -90), "FREE RIDE", Pedal.TiltRight);
        menu.SetActive(false);
        return new UnlockRefs(menu, race, freeride, pictures);
    }

    /// <summary>
    /// Makes one game mode panel, inactive, with a pedal picture as its icon. The two calls place
    /// the panels 180 units apart vertically; at 150 high they leave a gap of 30, so a taller panel
    /// needs new positions.
    /// </summary>
    private static GameObject Mode(GameObject canvas, ArtLibrary art, string name, Vector2 position, string title, Pedal icon)
    {
        var panel = Image(canvas, name, Left, position, new Vector2(290, 150), art.Panel(290, 150)).GameObject;
        Image(panel, "icon", Left, new Vector2(14, 0), new Vector2(90, 90), art.PedalButton(icon));
        Text(panel, "title", Left, new Vector2(112, 18), new Vector2(170, 50), title, 26, TextAlignment.MiddleLeft).Color = new Engine.Drawing.Color(255, 224, 138);
        Text(panel, "note", Left, new Vector2(112, -24), new Vector2(170, 40), "unlocked!", 28, TextAlignment.MiddleLeft);
        panel.SetActive(false);
        return panel;
    }
}
