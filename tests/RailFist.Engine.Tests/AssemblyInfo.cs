// Each test runs its scene in its own engine context (the flow's), so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
