// Each test builds its own game with its own owners of state, so the tests of this project run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
