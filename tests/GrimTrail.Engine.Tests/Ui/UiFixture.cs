/*
 * Drives UI tests through a real runtime: it places elements under one canvas, feeds the pointer
 * and steps frames. Each pointer method first sets the input state and then runs one frame, so the
 * UI has reacted by the time the method returns.
 */
using System.Numerics;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Tests.Core;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Engine.Tests.Ui;

/// <summary>A live screen with one canvas at the 1280x720 reference and a pointer to drive it.</summary>
internal sealed class UiFixture
{
    public UiFixture()
    {
        Core = new CoreFixture();
        Canvas = Core.Screen.CreateObject("Canvas").AddComponent<Canvas>();
        // One frame passes with the bare canvas before a test adds elements to it.
        Core.Frames(1);
    }

    public CoreFixture Core { get; }

    public Canvas Canvas { get; }

    public GameRuntime Runtime => Core.Runtime;

    public UiSystem Ui => UiSystem.Of(Runtime);

    /// <summary>A fixed-size element centred on a canvas point, under a parent (the canvas by default).</summary>
    public GameObject Element(string name, Vector2 center, Vector2 size, GameObject? parent = null)
    {
        var element = Core.Screen.CreateObject(name, parent ?? Canvas.GameObject);
        // Place gets a corner, not the centre: centre (640, 360) with size (200, 100) gives (540,
        // 310).
        element.AddComponent<UiRect>().Place(Vector2.Zero, center - (size / 2), size);
        return element;
    }

    public UiButton Button(string name, Vector2 center, Vector2 size, List<string> clicks, GameObject? parent = null)
    {
        var element = Element(name, center, size, parent);
        element.AddComponent<UiImage>();
        var button = element.AddComponent<UiButton>();
        // Each click appends the button's name, so a list shared between buttons records their
        // order.
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public void Press(Vector2 at)
    {
        Runtime.Input.Pointer.SetPosition(at);
        Runtime.Input.Pointer.SetButton(PointerButton.Primary, true);
        Core.Frames(1);
    }

    /// <summary>
    /// The button state is left alone, so after Press this is a drag.
    /// </summary>
    public void MoveTo(Vector2 at)
    {
        Runtime.Input.Pointer.SetPosition(at);
        Core.Frames(1);
    }

    public void Release()
    {
        Runtime.Input.Pointer.SetButton(PointerButton.Primary, false);
        Core.Frames(1);
    }

    /// <summary>
    /// Takes two frames, so press and release are seen apart.
    /// </summary>
    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }
}
