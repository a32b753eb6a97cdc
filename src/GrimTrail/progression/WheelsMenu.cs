using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Progression;

/// <summary>A wheel picture in the garage: shows the wheel of the shown car's wheel level and rolls as the pages slide.</summary>
public sealed class WheelsMenu : Component
{
    private const int WheelsKind = 4;

    public Sprite[] imgs = [];
    public int cur_wheel;

    private MainMenuManager? _mmm;
    private UiImage? _img;

    protected override void OnStart()
    {
        _mmm = MainMenuManager.instance;
        _img = GetComponent<UiImage>();
        if (_mmm is not null && !_mmm.wheels_menu.Contains(GameObject))
        {
            _mmm.wheels_menu.Add(GameObject);
        }
    }

    protected override void OnUpdate()
    {
        if (_mmm is null)
        {
            return;
        }

        cur_wheel = _mmm.UpgradeLevel(_mmm.cur_car, WheelsKind);
        if (_img is not null && imgs.Length > 0)
        {
            // A level past the pictures shows the last wheel.
            var sprite = imgs[Math.Clamp(cur_wheel, 0, imgs.Length - 1)];
            if (sprite is not null)
            {
                _img.Sprite = sprite;
            }
        }
    }

    protected override void OnDestroy() => _mmm?.wheels_menu.Remove(GameObject);
}
