/*
 * Exercises PreferenceStore against real files in a temporary folder: typed values, quiet repeats,
 * recovery from damage and failing writes. The usual path is to change values in one store and
 * open a second one on the same folder, since the second can know only what reached the disk.
 * Damage is placed in the folder before a store is opened, while write failures are set up after
 * it. The captured log is checked too, both for the messages that must appear and for silence when
 * nothing went wrong. One test also goes through the static PlayerPrefs and must put it back
 * afterwards.
 */
using System.Text;
using System.Text.Json;

namespace Contrail.Engine.Tests;

/// <summary>
/// Test classes in the same xUnit collection don't run in parallel with each other.
/// </summary>
[Collection(MeasuresAllocations.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with its own empty
    /// folder and log.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string PrefsPath => _folder.File(PreferenceStore.FileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void ValuesKeepTheirTypeAcrossAReload()
    {
        var store = new PreferenceStore(_folder.Path);
        Assert.False(File.Exists(PrefsPath)); // a first launch writes nothing until something changes

        store.SetInt("HighScore", 16);
        store.SetInt("min", int.MinValue);
        store.SetFloat("whole", 1f);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("tiny", 1e-7f);
        store.SetFloat("big", float.MaxValue);
        // Negative zero equals zero in a comparison, so the check after the reload has to look at
        // the sign.
        store.SetFloat("negZero", -0f);
        store.SetString("LastPlayed", "3/14/2025");
        store.SetString("odd", "quote\" back\\slash\nnew line é 日本 \u0001");
        store.SetString("empty", "");
        store.SetInt("dropped", 5);
        store.DeleteKey("dropped");

        // There is no Flush before this, so the setters and DeleteKey alone must have brought the
        // file up to date.
        var reloaded = new PreferenceStore(_folder.Path);

        Assert.Equal(16, reloaded.GetInt("HighScore"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(1f, reloaded.GetFloat("whole"));
        Assert.Equal(0.1f, reloaded.GetFloat("tenth"));
        Assert.Equal(1e-7f, reloaded.GetFloat("tiny"));
        Assert.Equal(float.MaxValue, reloaded.GetFloat("big"));
        Assert.True(float.IsNegative(reloaded.GetFloat("negZero")));
        Assert.Equal("3/14/2025", reloaded.GetString("LastPlayed"));
        Assert.Equal("quote\" back\\slash\nnew line é 日本 \u0001", reloaded.GetString("odd"));
        // GetString gives an empty text for an absent key as well; only HasKey shows that the
        // empty value was really stored.
        Assert.True(reloaded.HasKey("empty"));
        Assert.False(reloaded.HasKey("dropped"));

        // A float that happens to be whole stays a float; reading with another type gives the default.
        Assert.Equal(7, reloaded.GetInt("whole", 7));
        Assert.Equal(0, reloaded.GetInt("whole"));
        Assert.Equal(-1f, reloaded.GetFloat("HighScore", -1f));
        Assert.Equal("none", reloaded.GetString("HighScore", "none"));
        Assert.Equal("", reloaded.GetString("absent"));
        Assert.Equal(0f, reloaded.GetFloat("absent"));

        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // The number's spelling carries its type: 16 is read back as an int, while a whole float
        // is written as 1.0 so that it doesn't turn into one.
        Assert.Equal("16", json.RootElement.GetProperty("HighScore").GetRawText());
        Assert.Equal("1.0", json.RootElement.GetProperty("whole").GetRawText());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void SettingTheSameValueNeitherWritesNorAllocates()
    {
        var store = new PreferenceStore(_folder.Path);
        store.SetInt("sound1", 0);
        store.SetFloat("volume", 0.5f);
        // NaN is not equal to itself under ==, so a store comparing that way would see a change,
        // and write, on every call.
        store.SetFloat("nan", float.NaN);
        store.SetString("LastPlayed", "3/14/2025");
        store.Flush();
        var writes = store.WriteCount;
        var bytes = File.ReadAllBytes(PrefsPath);
        var sameText = new StringBuilder("3/14/").Append(2025).ToString(); // equal text, another instance

        // Imitates a game that sets its preferences every frame. Deleting a key that was never set
        // belongs here too, since it changes nothing.
        void Frame()
        {
            store.SetInt("sound1", 0);
            store.SetFloat("volume", 0.5f);
            store.SetFloat("nan", float.NaN);
            store.SetString("LastPlayed", sameText);
            store.DeleteKey("never-set");
        }

        // One round before measuring keeps one-time costs of the first call out of the count.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A thousand rounds of five calls may not allocate a single byte, so even a small
        // allocation in one setter fails here.
        Assert.Equal(0, allocated);
        Assert.Equal(writes, store.WriteCount);
        store.Flush();
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));

        // A type change with an equal-looking value is a change.
        store.SetFloat("sound1", 0f);
        // The count rises before any Flush, so the write belongs to SetFloat itself. It is exactly
        // one more, which also shows that the Flush above added none.
        Assert.Equal(writes + 1, store.WriteCount);
        // The default of -1 tells a stored float 0 apart from a missing key or one still stored as
        // an int.
        Assert.Equal(0f, new PreferenceStore(_folder.Path).GetFloat("sound1", -1f));
    }

    [Fact]
    public void AnUnfinishedTemporaryFileFromACrashIsIgnoredAndRemoved()
    {
        var store = new PreferenceStore(_folder.Path);
        store.SetInt("HighScore", 10);
        store.SetString("LastPlayed", "3/14/2025");
        store.Flush();

        // The crash came while the next state was being written.
        var temp = PrefsPath + ".tmp";
        // The score of 99 differs from the saved 10, so a store that took anything from this
        // half-written file would be caught.
        File.WriteAllText(temp, "{\n  \"HighScore\": 99,\n  \"LastPl");

        var reloaded = new PreferenceStore(_folder.Path);

        Assert.Equal(10, reloaded.GetInt("HighScore"));
        Assert.Equal("3/14/2025", reloaded.GetString("LastPlayed"));
        Assert.False(File.Exists(temp));
        // The leftover is simply deleted, not set aside like a damaged preferences file, because
        // the real file is intact.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// These names select an arm of the switch in the test below. A name without an arm gives null
    /// there and is set up as a folder, apart from the named pipe.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "empty",
        "truncated",
        "not json",
        "array",
        "wrong value types",
        "folder in its place",
        "named pipe in its place",
        "over 1 MiB",
        "a key twice",
        "not UTF-8",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideAndTheStoreStartsEmpty(string damage)
    {
        // Null means that the case isn't made of bytes. Among the wrong types, 12345678901 is
        // beyond int.MaxValue (2147483647) and 1e300 is beyond the range of a float. The padding
        // alone is 1048576 characters, so the whole file is over 1 MiB. The bytes 0xFF and 0xFE
        // never occur in valid UTF-8.
        byte[]? original = damage switch
        {
            "empty" => [],
            "truncated" => Encoding.UTF8.GetBytes("{\"HighScore\": 12, \"sound1\": 0, \"Last"),
            "not json" => Encoding.UTF8.GetBytes("HighScore=12\nsound1=0\n"),
            "array" => Encoding.UTF8.GetBytes("[{\"HighScore\": 12}]"),
            "wrong value types" => Encoding.UTF8.GetBytes("{\"HighScore\": true, \"sound1\": null, \"list\": [1], \"huge\": 12345678901, \"far\": 1e300}"),
            "over 1 MiB" => Encoding.UTF8.GetBytes("{\"HighScore\": 12, \"pad\": \"" + new string('x', 1024 * 1024) + "\"}"),
            "a key twice" => Encoding.UTF8.GetBytes("{\"HighScore\": 26, \"sound1\": 0, \"HighScore\": 3}"),
            "not UTF-8" => [.. Encoding.UTF8.GetBytes("{\"HighScore\": 12, \"LastPlayed\": \""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\"}")],
            _ => null,
        };
        // Tested before the null check, because this case has null bytes too. Opening a pipe for
        // reading normally waits for a writer, so a store that did so would hang here instead of
        // failing an assertion.
        if (damage == "named pipe in its place")
        {
            System.Diagnostics.Process.Start("mkfifo", PrefsPath).WaitForExit();
        }
        else if (original == null)
        {
            Directory.CreateDirectory(PrefsPath);
            File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");
        }
        else
        {
            File.WriteAllBytes(PrefsPath, original);
        }

        var store = new PreferenceStore(_folder.Path);

        // For the repeated key this means that neither 26 nor 3 is picked. The keys before a cut
        // or a bad byte are not rescued either.
        Assert.False(store.HasKey("HighScore"));
        Assert.False(store.HasKey("sound1"));
        Assert.NotEmpty(_log.Matching("", PrefsPath));

        if (damage != "wrong value types")
        {
            Assert.Single(_log.Lines); // one line says what happened; skipped entries have a line each
        }

        // Exactly one item is set aside, and what it holds must be unchanged, so the player's data
        // can still be recovered by hand. A pipe has no content to compare, so the log line is
        // checked instead.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder.Path, PreferenceStore.FileName + ".corrupt-*"));
        if (damage == "named pipe in its place")
        {
            Assert.Contains("a named pipe", _log.Lines[0]);
        }
        else if (original == null)
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        }
        else
        {
            Assert.Equal(original, File.ReadAllBytes(aside));
        }

        // The store must be usable straight away: whatever stood at the path, even a folder or a
        // pipe, has to make room for a proper file.
        store.SetInt("HighScore", 3);
        Assert.Equal(3, new PreferenceStore(_folder.Path).GetInt("HighScore"));
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
    }

    [Fact]
    public void ALinkedStoreIsWrittenThroughToTheFileItPointsTo()
    {
        var real = _folder.File(Path.Combine("synced", "prefs-real.json"));
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"HighScore\": 1}");
        File.CreateSymbolicLink(PrefsPath, real);

        var store = new PreferenceStore(_folder.Path);
        Assert.Equal(1, store.GetInt("HighScore"));
        store.SetInt("HighScore", 2);
        store.Flush();

        // Moving a finished temporary file onto the link's own path would replace the link with an
        // ordinary file, and the target would stay at 1.
        Assert.Equal(real, new FileInfo(PrefsPath).LinkTarget);
        using (var json = JsonDocument.Parse(File.ReadAllBytes(real)))
        {
            Assert.Equal(2, json.RootElement.GetProperty("HighScore").GetInt32());
        }

        // Searches the subfolders as well, since a temporary file could be left beside the link or
        // beside the real file.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp", SearchOption.AllDirectories));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void UnsupportedEntriesAreSkippedOneByOneAndTheOriginalIsKept()
    {
        // Three usable entries with a bool and an object among them, so skipping one entry must
        // not lose those that follow it.
        const string original = "{\"HighScore\": 12, \"flag\": true, \"volume\": 0.25, \"nested\": {\"a\": 1}, \"LastPlayed\": \"3/14/2025\"}";
        File.WriteAllText(PrefsPath, original);

        var store = new PreferenceStore(_folder.Path);

        Assert.Equal(12, store.GetInt("HighScore"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("3/14/2025", store.GetString("LastPlayed"));
        Assert.False(store.HasKey("flag"));
        Assert.False(store.HasKey("nested"));
        Assert.Single(_log.Matching("Warning: ", "\"flag\""));
        Assert.Single(_log.Matching("Warning: ", "\"nested\""));

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".corrupt-*"));
        // The copy holds the text as it was, including the two entries that the store could not
        // take over.
        Assert.Equal(original, File.ReadAllText(aside));

        // The file is cleaned once, so the next launch is quiet and copies nothing more.
        _log.Sink.Clear();
        var next = new PreferenceStore(_folder.Path);
        Assert.Equal(12, next.GetInt("HighScore"));
        Assert.Empty(_log.Lines);
        Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".corrupt-*"));
    }

    public static TheoryData<string> FailingWrites => new()
    {
        "temporary file blocked",
        "data folder can't be created",
    };

    // Running as root makes a chmod'ed folder writable anyway, so the failures are made
    // with things in the way that no permission can get past.
    [Theory]
    [MemberData(nameof(FailingWrites))]
    public void WhenWritesFailTheStoreKeepsWorkingInMemory(string failure)
    {
        string dataDir;
        string blocker;
        if (failure == "temporary file blocked")
        {
            dataDir = _folder.Path;
            // Leaves a good file with a score of 10 on disk, so the test can check that failed
            // writes don't damage it.
            new PreferenceStore(dataDir).SetInt("HighScore", 10);
            blocker = PrefsPath + ".tmp";
        }
        else
        {
            blocker = _folder.File("not-a-folder");
            // The data folder would lie beneath a path that is about to become a file, so it can't
            // be created.
            dataDir = Path.Combine(blocker, "contrail");
        }

        // Opened before the blocker is put in place, so loading goes normally and only the later
        // writes fail.
        var store = new PreferenceStore(dataDir);
        if (failure == "temporary file blocked")
        {
            Directory.CreateDirectory(blocker);
        }
        else
        {
            File.WriteAllText(blocker, "");
        }

        // Null stands for no file at all, as in the case where the data folder can't be created.
        // The later comparison then demands that there is still none.
        var before = File.Exists(PrefsPath) ? File.ReadAllBytes(PrefsPath) : null;
        for (var score = 11; score <= 15; score++)
        {
            store.SetInt("HighScore", score);
        }

        store.SetString("LastPlayed", "3/14/2025");
        // Makes the static PlayerPrefs use this store, so the Save calls here act on its pending
        // values.
        PlayerPrefs.Use(store);
        PlayerPrefs.Save();

        Assert.Equal(15, store.GetInt("HighScore"));
        Assert.Equal("3/14/2025", store.GetString("LastPlayed"));
        // Six changes and a Save lead to one error line; a game that sets values every frame would
        // otherwise flood the log.
        Assert.Single(_log.Matching("Error: ", "can't be written"));
        Assert.Equal(before, File.Exists(PrefsPath) ? File.ReadAllBytes(PrefsPath) : null);

        // Once the way is clear the pending state is written by the next save.
        if (Directory.Exists(blocker))
        {
            Directory.Delete(blocker);
        }
        else
        {
            File.Delete(blocker);
        }

        // No value is set again before this save, so the store must have remembered that its state
        // never reached the disk.
        PlayerPrefs.Save();
        var reloaded = new PreferenceStore(dataDir);
        Assert.Equal(15, reloaded.GetInt("HighScore"));
        Assert.Equal("3/14/2025", reloaded.GetString("LastPlayed"));
        // PlayerPrefs is static and outlives the test. An in-memory store keeps later users away
        // from the temporary folder, which Dispose removes.
        PlayerPrefs.Use(PreferenceStore.InMemory());
    }
}
