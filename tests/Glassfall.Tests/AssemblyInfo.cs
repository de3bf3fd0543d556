// The game keeps process-wide records (the shared level state); tests that touch them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
