// The game keeps process-wide values (its instances such as GamePlay.instance, and its flags), which
// every test here puts back to their start values: these tests run one at a time. The engine's own
// state is each test's (its engine context), so this project runs beside the other test projects.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
