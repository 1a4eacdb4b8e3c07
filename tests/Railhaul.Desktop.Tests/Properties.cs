// Raylib keeps one window and one audio device per process in global state; these tests must never overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
