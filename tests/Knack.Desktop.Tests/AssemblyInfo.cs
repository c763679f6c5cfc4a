// Raylib keeps one window and its GL context per process: the tests run one at a time, in-process
// windows first.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestCollectionOrderer("Knack.Desktop.Tests.WindowsFirstOrderer", "Knack.Desktop.Tests")]
