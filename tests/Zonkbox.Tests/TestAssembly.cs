// The app's controllers are single instances with class-wide state, so app tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
