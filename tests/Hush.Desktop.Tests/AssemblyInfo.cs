// The program's tests run game code (scenes, singletons, the pause menu) whose statics are
// process-wide, so test classes here take turns instead of running side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
