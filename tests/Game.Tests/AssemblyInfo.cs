// Several fixtures swap process-wide state (log sinks, the save system's statics), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
