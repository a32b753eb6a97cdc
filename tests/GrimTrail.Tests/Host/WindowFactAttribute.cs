using System.Runtime.CompilerServices;

namespace GrimTrail.Tests.Host;

/// <summary>
/// A test that opens a window: skipped where no X server is reachable, and then the reason is part of
/// the name the test runner prints on the test's "Skipped" line.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no DISPLAY: window tests need an X server";

    public WindowFactAttribute([CallerMemberName] string test = "")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = NoDisplay;
            DisplayName = test + " (skipped: " + NoDisplay + ")";
        }
    }
}

/// <summary>The window library keeps global state: window tests run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
