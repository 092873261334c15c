using Xunit;

// Every test here starts the game in a window that runs on the wall clock; several at once starve each other of frames
// and see a different game. One at a time, they see what a player would.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
