// Every play-through plays the process-wide game: they share the assembly's one collection and run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
