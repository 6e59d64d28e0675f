// The engine's services are shared statics: tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
