// Game code reaches the running world through an ambient static, so the fuzz classes run one at a time;
// each one spreads its own cases over the cores where the code under test allows it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
