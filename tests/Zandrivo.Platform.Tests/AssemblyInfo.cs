// Every engine keeps its own clock, objects, services and log, so the engine's tests run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
