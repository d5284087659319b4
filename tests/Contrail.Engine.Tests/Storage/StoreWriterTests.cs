namespace Contrail.Engine.Tests;

// the store writer is one per process, and any runtime's frame collects its outcomes: these tests run alone
[Collection(SharedStoreWriter.Name)]
public sealed class StoreWriterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public StoreWriterTests() => StoreFile.Flush(); // nothing left over from another test

    public void Dispose()
    {
        StoreFile.Flush();
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void EveryWriteHandedOverLandsInOrderAndTheLastStateWins()
    {
        var store = new PreferenceStore(_folder.Path);
        var journal = new StoreFile(_folder.Path, "journal.jsonl", appends: true);
        for (var i = 1; i <= 200; i++)
        {
            store.SetInt("HighScore", i);
            journal.Write(System.Text.Encoding.UTF8.GetBytes($"{i}\n"));
        }

        StoreFile.Flush();

        Assert.Equal(200, new PreferenceStore(_folder.Path).GetInt("HighScore"));
        Assert.Equal(Enumerable.Range(1, 200).Select(i => i.ToString()), File.ReadAllLines(_folder.File("journal.jsonl")));
        Assert.Equal(0, StoreWriter.Current.Outstanding);
    }

    // A failing disk is logged in the same frame of a headless run whatever the disk's speed: the
    // outcome of a write made in frame F is told in frame F + the delay, even when known long before.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedWriteIsToldOnTheMainThreadAtAFrameThatDoesNotDependOnTheDisk(bool headless)
    {
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new PreferenceStore(Path.Combine(blocker, "contrail"));

        StoreWriter.Current.ReportOutcomes(100, headless);
        store.SetInt("HighScore", 1);
        store.SetInt("HighScore", 2);
        Assert.True(StoreWriter.Current.WaitIdle(TimeSpan.FromSeconds(10)));

        StoreWriter.Current.ReportOutcomes(101, headless);
        Assert.Equal(headless ? 0 : 1, _log.Matching("Error: ", "can't be written").Count);

        StoreWriter.Current.ReportOutcomes(100 + StoreWriter.ReportDelayFrames - 1, headless);
        Assert.Equal(headless ? 0 : 1, _log.Matching("Error: ", "can't be written").Count);

        StoreWriter.Current.ReportOutcomes(100 + StoreWriter.ReportDelayFrames, headless);
        Assert.Single(_log.Matching("Error: ", "can't be written"));
        Assert.Equal(2, store.GetInt("HighScore"));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStoreWriter
{
    public const string Name = "the process's store writer";
}
