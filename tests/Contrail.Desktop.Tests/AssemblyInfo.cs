// Test classes run side by side: each runs its own game in its own engine context, or its own game
// processes. What the process holds only once — the game's own process-wide values and raylib's one
// window — is used by the classes of the InProcessGame collection, one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
