namespace GrimTrail.Engine.Input;

/// <summary>
/// Sees every frame of a runtime from the inside, to record it or to play a recording back exactly:
/// the frame's delta and what the host did before it, the input the frame latches, and whether the
/// frame held back a screen load. A recording writes down what it sees; a playback gives back
/// what it wrote instead.
/// </summary>
public interface IFrameTape
{
    /// <summary>Before the input is latched; returns the delta the frame runs with.</summary>
    float BeginFrame(float unscaledDelta, InputState input);

    /// <summary>Whether the frame holds back a screen load that is being built; <paramref name="held"/> is what the holds answered.</summary>
    bool HoldsLoads(bool held);

    /// <summary>After the frame's last step.</summary>
    void EndFrame();
}
