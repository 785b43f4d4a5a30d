// Window tests share one display and the game's statics.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
