// The app keeps app-wide objects in statics, so tests that build it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
