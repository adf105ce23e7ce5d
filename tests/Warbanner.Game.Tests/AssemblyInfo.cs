// The battle's class-wide purses and kill counter are shared by every world in the process, as in the game;
// game tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
