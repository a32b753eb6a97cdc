namespace GrimTrail.Engine.Tests.Support;

/// <summary>Tests that change the physics library's process-wide settings run alone.</summary>
[CollectionDefinition(nameof(LibraryGlobalsCollection), DisableParallelization = true)]
public sealed class LibraryGlobalsCollection;
