// Worlds share the game's process-wide state (progress record, scene singletons, joystick axes),
// so the bot's runs in this process take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
