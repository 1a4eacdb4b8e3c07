// Peers play over 127.0.0.1 at the wall clock's pace against deadlines; tests side by side could starve each other's frames.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
