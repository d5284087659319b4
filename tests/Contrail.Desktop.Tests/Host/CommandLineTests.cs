/*
 * Runs the command line inside the test process and checks what a caller would see: the exit code,
 * the error text and the files left behind. The usage tests go through AssertUsageError, which
 * passes a writer for the errors and expects exit code 2 with a single line. Tests that touch the
 * disk work in a temporary folder of their own, and clear the static log sinks before deleting it.
 * The last test is the successful run, which must stop at its frame count and create its data
 * folder.
 */
using Contrail.Desktop.Cli;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Host;

/// <summary>
/// Log sinks and Runtime.Current are static, and xUnit does not run tests of one collection in
/// parallel, so sharing the collection keeps these runs from mixing with the others in it.
/// </summary>
[Collection(InProcessGame.Name)]
public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--width", "10")]
    [InlineData("--write-icon", "/nonexistent/folder/icon.png")]
    public void Bad_input_is_one_line_and_exit_code_2(params string[] args) => AssertUsageError(args, null);

    // Every value is checked before the session starts: one line naming the option, exit code 2, nothing raised.
    [Theory]
    [InlineData("--data-dir", "", "--data-dir")]
    [InlineData("--settings", "", "--settings")]
    [InlineData("--input", "", "--input")]
    [InlineData("--record", "", "--record")]
    [InlineData("--trace", "", "--trace")]
    [InlineData("--screenshot", "", "--screenshot")]
    [InlineData("--seconds", "NaN", "--seconds")]
    [InlineData("--seconds", "1e40", "--seconds")]
    [InlineData("--seconds", "-1", "--seconds")]
    [InlineData("--frames", "-1", "--frames")]
    [InlineData("--msaa", "-3", "--msaa")]
    [InlineData("--screenshot-at", "-1", "--screenshot-at")]
    [InlineData("--screenshot-at", "Infinity", "--screenshot-at")]
    [InlineData("--input", "/nonexistent/input.jsonl", "--input")]
    [InlineData("--input", "{dir}", "--input")]
    [InlineData("--settings", "{dir}", "--settings")]
    [InlineData("--record", "{dir}", "--record")]
    [InlineData("--record", "{file}/inside.jsonl", "--record")]
    [InlineData("--trace", "{dir}/missing/trace.jsonl", "--trace")]
    [InlineData("--trace", "{file}/trace.jsonl", "--trace")]
    [InlineData("--screenshot", "{dir}/missing/shot.png", "--screenshot")]
    [InlineData("--write-icon", "{dir}/missing/icon.png", "--write-icon")]
    [InlineData("--write-icon", "", "--write-icon")]
    [InlineData("--data-dir", "{file}", "--data-dir")]
    [InlineData("--data-dir", "{file}/data", "--data-dir")]
    public void A_bad_value_names_its_option_before_anything_starts(string option, string value, string named)
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // An ordinary file, so that a value such as {file}/trace.jsonl asks for a folder where a
        // file already stands.
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        try
        {
            // Attribute arguments must be constants, so the real paths are put in here:
            // {dir}/missing/shot.png becomes a path under this test's folder. A value without a
            // placeholder passes unchanged.
            var args = new List<string> { "--headless", "--test-scene", option, value.Replace("{dir}", dir).Replace("{file}", file) };
            // One frame keeps the run short should the bad value be accepted. This option and the
            // data folder are added only when they are not the one under test, so neither is given
            // twice.
            if (option != "--frames") args.AddRange(new[] { "--frames", "1" });
            if (option != "--data-dir") args.AddRange(new[] { "--data-dir", Path.Combine(dir, "data") });
            AssertUsageError(args.ToArray(), $"contrail: {named}: ");
            Assert.False(Directory.Exists(Path.Combine(dir, "missing")), "a missing folder was created");
            // The run may leave nothing beside a-file at the top of the folder; an entry ending in
            // "data" is left out of the comparison.
            Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(dir).Where(e => !e.EndsWith("data", StringComparison.Ordinal)).ToArray());
        }
        finally
        {
            Log.ClearSinks();
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("{\"t\": 1, \"stick\": [1e300, -1e300]}")]
    [InlineData("{\"frame\": 3, \"dt\": 1e300}")]
    public void A_bad_script_line_is_reported_with_its_line_number(string line)
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "script.jsonl");
        // The two lines before the bad one are there so that the expected number, 3, proves a
        // count from the top of the file, starting at 1.
        File.WriteAllLines(script, new[] { "{\"seed\": 3}", "{\"t\": 0.5, \"click\": \"Play\"}", line });
        try
        {
            AssertUsageError(new[] { "--headless", "--test-scene", "--frames", "1", "--data-dir", dir, "--input", script }, $"contrail: --input: {script} line 3: ");
        }
        finally
        {
            Log.ClearSinks();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A null prefix asks only for the program's name at the start of the line. Empty entries are
    /// dropped when splitting, so the closing line break does not count as a second line.
    /// </summary>
    private static void AssertUsageError(string[] args, string? prefix)
    {
        var err = new StringWriter();
        var code = ContrailCommandLine.Run(args, err);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 2, $"exit {code}: {err}");
        Assert.Single(lines);
        Assert.StartsWith(prefix ?? "contrail:", lines[0]);
    }

    [Fact]
    public void Headless_run_stops_after_the_given_frames_and_writes_its_data_folder()
    {
        // The folder is deliberately not created here, since the run has to make it. That is also
        // why the cleanup checks that it exists: a run that failed early may have left none.
        var dir = Path.Combine(Path.GetTempPath(), "contrail-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var code = ContrailCommandLine.Run(new[] { "--headless", "--test-scene", "--frames", "5", "--data-dir", dir });
            Assert.Equal(0, code);
            Assert.Equal(5, Runtime.Current.FrameCount);
            Assert.True(File.Exists(Path.Combine(dir, "contrail.log")));
        }
        finally
        {
            Log.ClearSinks();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
