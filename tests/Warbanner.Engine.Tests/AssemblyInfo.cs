// Tests run side by side: allocation checks read per-thread counters and every world is its own. The one check
// against the clock runs alone in its own collection (NavTimingCollection).
