// Desktop tests share one display and one window at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
