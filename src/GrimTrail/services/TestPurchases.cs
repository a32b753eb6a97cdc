using GrimTrail.Engine.Objects;

namespace GrimTrail.Services;

/// <summary>A hook for trying out the store binding: it only writes a line to the log.</summary>
public sealed class TestPurchases : Component
{
    public void TestPurchase() => Runtime.Log.Debug("Good!!!");
}
