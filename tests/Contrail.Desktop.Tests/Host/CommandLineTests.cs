using Contrail.Desktop.Cli;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Host;

[Collection(InProcessGame.Name)]
public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--width", "10")]
    [InlineData("--headless", "--input", "/nonexistent/input.jsonl")]
    [InlineData("--write-icon", "/nonexistent/folder/icon.png")]
    public void Bad_input_is_one_line_and_exit_code_2(params string[] args)
    {
        var err = new StringWriter();
        var code = ContrailCommandLine.Run(args, err);
        Assert.Equal(2, code);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("contrail:", lines[0]);
    }

    [Fact]
    public void Headless_run_stops_after_the_given_frames_and_writes_its_data_folder()
    {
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
