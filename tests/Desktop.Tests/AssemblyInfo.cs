// Every window test has an Xvfb of its own, so test classes run side by side; a few at a time, as each window draws in software.
[assembly: CollectionBehavior(MaxParallelThreads = 6)]
