/*
 * Checks that integers written to the save file are read back by a second store opened on the same
 * folder, and that a damaged file is kept aside while its usable entries still load. xUnit builds
 * a new instance of the class for each test case and disposes it afterwards, so no case sees the
 * folder of another.
 */
namespace Contrail.Engine.Tests;

public sealed class SaveFileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string SavePath => _folder.File(SaveFileStore.FileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void EntriesSurviveAReloadAndExistsTellsAZeroFromNothing()
    {
        var store = new SaveFileStore(_folder.Path);
        Assert.False(store.Exists("HighestScoreInt1"));
        Assert.Equal(0, store.LoadInt("HighestScoreInt1"));

        store.SaveInt("HighestScoreInt1", 16);
        store.SaveInt("zero", 0);
        store.SaveInt("low", int.MinValue);
        // Taken after the three saves, so only the repeated save of 16 over 16 could raise it; an
        // unchanged value must cause no write.
        var writes = store.WriteCount;
        store.SaveInt("HighestScoreInt1", 16);
        Assert.Equal(writes, store.WriteCount);

        var reloaded = new SaveFileStore(_folder.Path);
        Assert.Equal(16, reloaded.LoadInt("HighestScoreInt1"));
        // LoadInt gives 0 for a missing key too, so Exists is what tells the two apart.
        Assert.True(reloaded.Exists("zero"));
        Assert.Equal(0, reloaded.LoadInt("zero"));
        Assert.Equal(int.MinValue, reloaded.LoadInt("low"));
        Assert.False(reloaded.Exists("other"));
        Assert.False(File.Exists(_folder.File(PreferenceStore.FileName))); // the two stores keep separate files
    }

    [Theory]
    [InlineData("HighestScoreInt1 16", false)]
    [InlineData("{\"HighestScoreInt1\": 16, \"half\": 1.5, \"name\": \"x\"}", true)]
    public void ADamagedSaveFileIsSetAsideLikeThePreferences(string content, bool keepsTheGoodEntry)
    {
        File.WriteAllText(SavePath, content);

        var store = new SaveFileStore(_folder.Path);

        Assert.Equal(keepsTheGoodEntry, store.Exists("HighestScoreInt1"));
        // 1.5 is not an integer, so this entry is dropped while the 16 beside it loads.
        Assert.False(store.Exists("half"));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SaveFileStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.NotEmpty(_log.Matching("", SavePath));

        // The store must still save after the damage.
        store.SaveInt("HighestScoreInt1", 20);
        Assert.Equal(20, new SaveFileStore(_folder.Path).LoadInt("HighestScoreInt1"));
    }
}
