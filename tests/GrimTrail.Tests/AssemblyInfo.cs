// Every runtime keeps the game's single instances of its own, so the test classes run side by side.
// Those that change something of the whole process run alone, in collections that disable parallelization
// (the window library's state, environment variables).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
