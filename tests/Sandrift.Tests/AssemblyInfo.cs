// The engine keeps one world, one clock and one random source per process, as a game does;
// tests therefore run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
