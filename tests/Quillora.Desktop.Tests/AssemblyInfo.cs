// Game code reaches the running world through an ambient static, and the window tests share one
// X display each; tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
