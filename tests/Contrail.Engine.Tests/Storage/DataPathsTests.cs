/*
 * Checks where DataPaths puts the data and cache folders. Resolve is given its inputs as
 * arguments, so those cases need neither environment variables nor a disk; Configure changes
 * static state and is tried on a temporary folder.
 */
namespace Contrail.Engine.Tests;

public sealed class DataPathsTests
{
    /// <summary>
    /// An empty or relative XDG value counts as unset, separately for data and cache. An override
    /// wins over both and holds the cache inside itself.
    /// </summary>
    [Theory]
    [InlineData(null, "/xdg/data", "/xdg/cache", "/xdg/data/contrail", "/xdg/cache/contrail")]
    [InlineData(null, null, null, "/home/p/.local/share/contrail", "/home/p/.cache/contrail")]
    [InlineData(null, "", "", "/home/p/.local/share/contrail", "/home/p/.cache/contrail")]
    [InlineData(null, "relative/data", "/xdg/cache", "/home/p/.local/share/contrail", "/xdg/cache/contrail")]
    [InlineData("/games/contrail-run", "/xdg/data", "/xdg/cache", "/games/contrail-run", "/games/contrail-run/cache")]
    public void FoldersFollowTheOverrideThenXdgThenHome(string? dataDirOverride, string? xdgData, string? xdgCache, string data, string cache)
    {
        var resolved = DataPaths.Resolve(dataDirOverride, xdgData, xdgCache, "/home/p");

        Assert.Equal(data, resolved.Data);
        Assert.Equal(cache, resolved.Cache);
    }

    [Fact]
    public void ConfigureCreatesNothingUntilAFolderIsAskedFor()
    {
        using var temp = new TempFolder();
        var dataDir = Path.Combine(temp.Path, "data");
        try
        {
            DataPaths.Configure(dataDir);

            Assert.Equal(dataDir, DataPaths.DataDir);
            Assert.Equal(Path.Combine(dataDir, "cache"), DataPaths.CacheDir);
            Assert.False(Directory.Exists(dataDir));

            Assert.Equal(Path.Combine(dataDir, "cache"), DataPaths.EnsureCacheDir());
            Assert.True(Directory.Exists(DataPaths.CacheDir));
        }
        finally
        {
            // Clears the static override even after a failed assertion, so later tests don't get
            // the deleted folder.
            DataPaths.Configure(null);
        }
    }
}
