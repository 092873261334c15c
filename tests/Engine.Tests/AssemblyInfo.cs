// The engine keeps one current runtime per process: every test class stays in the assembly's one collection, whose
// tests run one at a time, unless it names a collection of its own because it touches nothing process-wide; those
// run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
