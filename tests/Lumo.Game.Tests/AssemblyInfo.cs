// The aspect keeper is one per run through a static field, so games in this assembly run one at a time.

[assembly: CollectionBehavior(DisableTestParallelization = true)]
