// The game keeps its components in static slots: one game screen per process at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
