// Engine state is global (one frame loop, one scene list), so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
