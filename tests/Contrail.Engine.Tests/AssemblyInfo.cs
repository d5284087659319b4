// Every test makes its own runtime in its own engine context (log, stores, settings, input), so the
// tests run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
