// Game components find each other through static single instances, as the game does at run time,
// so game tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
