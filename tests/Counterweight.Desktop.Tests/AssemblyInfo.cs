// The engine addresses one current world and process-wide settings, so tests in this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
