// The proof plays the bot, and worlds share the game's process-wide state: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
