// The game keeps process-wide singletons and one current engine runtime: every test class stays in the assembly's one
// collection, whose tests run one at a time, unless it names a collection of its own because it touches nothing
// process-wide (the tests that drive child processes); those run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
