// The game's match state lives in statics, so the headless runs go one at a time; the kill runs use child processes.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
