// Game code reaches the running world through an ambient static, so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
