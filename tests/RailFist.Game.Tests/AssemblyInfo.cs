// Each test builds its game in its own engine context (the flow's): stored settings, log sinks, sound record
// and the managers' instances are its own, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
