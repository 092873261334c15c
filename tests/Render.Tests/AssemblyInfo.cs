using Xunit;

// Every window runs in a process of its own on a virtual screen of its own (see VirtualDisplay), counts a fixed game
// time per frame and draws only its pictures: windows side by side see the same game as one alone. The test classes
// run in parallel, a few at a time, as each window's software renderer wants cores of its own.
[assembly: CollectionBehavior(MaxParallelThreads = 8)]
