// Allocation and frame-budget checks read per-thread counters and the clock; run one test at a time so no
// neighbour's work lands in a measured window.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
