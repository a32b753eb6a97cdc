using System.Numerics;
using GrimTrail.Desktop;
using GrimTrail.Engine;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Tests.Frontend;

public sealed class MenuKeysTests
{
    [Fact]
    public void Esc_presses_pause_first_then_the_top_most_cancel_or_back_and_backspace_only_backs_out()
    {
        var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        var pressed = new List<string>();
        GameObject canvas = null!, pause = null!, settings = null!, map = null!, popup = null!;
        runtime.Screens.Add(1, "MainMenu", screen =>
        {
            canvas = screen.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            pause = Button(canvas, "btn_pause", new Vector2(560, 300));

            // As the run's own: Esc's and the pointer's, never the menu focus's (Space is nitro there).
            pause.GetComponent<UiButton>()!.Focusable = false;
            settings = Panel(canvas, "panel_settings");
            Button(settings, "btn_back", new Vector2(-500, 300));
            map = Panel(canvas, "panel_map");
            Button(map, "btn_back", new Vector2(-500, 300));
            popup = Panel(canvas, "confirm");
            Button(popup, "btn_cancel", new Vector2(100, -100));
        });
        GameBindings.AddMenuKeys(runtime);
        runtime.Screens.Open("MainMenu");
        pause.SetActive(false);

        string Tap(Key key)
        {
            pressed.Clear();
            runtime.Input.TapKey(key);
            runtime.RunFrame(1f / 60);

            // A frame with the key up, so that the next tap is a new press.
            runtime.RunFrame(1f / 60);
            return string.Join(',', pressed);
        }

        Assert.Equal("confirm/btn_cancel", Tap(Key.Escape));
        popup.SetActive(false);
        Assert.Equal("panel_map/btn_back", Tap(Key.Escape));
        map.SetActive(false);
        Assert.Equal("panel_settings/btn_back", Tap(Key.Escape));
        Assert.Equal("panel_settings/btn_back", Tap(Key.Backspace));

        // A button under a panel is out of reach of the keys, as of the pointer.
        pause.SetActive(true);
        Assert.Equal("panel_settings/btn_back", Tap(Key.Escape));
        settings.SetActive(false);
        Assert.Equal("btn_pause", Tap(Key.Escape));
        Assert.Equal("", Tap(Key.Backspace));
        Assert.Equal("", Tap(Key.Enter));

        // A panel on top with nothing to back out of takes the press: nothing beneath it acts.
        var tally = Panel(canvas, "score_menu");
        Button(tally, "btn_restart", new Vector2(0, -200));
        Assert.Equal("", Tap(Key.Escape));
        Assert.Equal("", Tap(Key.Backspace));

        GameObject Panel(GameObject parent, string name)
        {
            var node = parent.Screen.CreateObject(name, parent);
            node.AddComponent<UiRect>().Stretch();
            node.AddComponent(new UiImage());
            return node;
        }

        GameObject Button(GameObject parent, string name, Vector2 at)
        {
            var node = parent.Screen.CreateObject(name, parent);
            node.AddComponent<UiRect>().Place(new Vector2(0.5f), at, new Vector2(120, 80));
            node.AddComponent(new UiImage());
            var tag = parent.GetComponent<Canvas>() is null ? parent.Name + "/" + name : name;
            node.AddComponent<UiButton>().OnClick.AddListener(() => pressed.Add(tag));
            return node;
        }
    }
}
