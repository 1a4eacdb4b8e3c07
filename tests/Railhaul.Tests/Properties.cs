// The game's managers register in class-wide fields, as the scenes expect; tests of one process must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
