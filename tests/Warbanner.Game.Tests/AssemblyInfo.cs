// Tests run side by side: allocation checks read per-thread counters, each world keeps its own battle-wide
// purses and kills, and each test thread its own content loader.
