using GrimTrail.Engine.Objects;

namespace GrimTrail.Frontend;

/// <summary>The loading screen's loader: three seconds after the screen starts, loads <see cref="scene"/> in the background.</summary>
public sealed class SceneLoader : Component
{
    public bool loadScene;
    public int scene = 1;
}
