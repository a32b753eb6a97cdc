namespace GrimTrail.Tests;

/// <summary>
/// Tests that change the process's environment variables run alone, after the tests that run side by
/// side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}

/// <summary>
/// Tests that change the physics library's process-wide settings (its continuous collision pass) run
/// alone: every world of the process would step with the changed setting meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsSettingsCollection
{
    public const string Name = "Physics library settings";
}

/// <summary>
/// Whole-run allocation counts run alone: with other games running in the process, a picture or clip
/// the runtimes share can be made on whichever thread asks first, and a count of zero bytes a frame is
/// only meaningful when no other game can put its first use on this thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameAllocationCollection
{
    public const string Name = "Frame allocations";
}
