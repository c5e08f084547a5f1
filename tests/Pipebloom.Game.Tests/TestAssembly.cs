// The game keeps its singletons in static fields, reset when an engine starts; engines of
// parallel tests would reset and overwrite each other's, so this assembly runs one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
