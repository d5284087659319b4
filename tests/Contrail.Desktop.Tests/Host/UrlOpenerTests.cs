/*
 * Starts real child processes from a generated shell script and checks what the opener passes to
 * them, logs and reports as failed. The constructor hooks the shared log and the static
 * OpenUrlFailed event; Dispose unhooks both before it deletes the temporary directory. Whatever
 * the opener posts waits in _posted until PumpUntil runs it on the test's thread, so a test has to
 * pump before it can see the outcome of a program's exit.
 */
using Contrail.Desktop.Host;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Host;

/// <summary>The desktop opener against small stand-in programs that behave like xdg-open and a browser.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UrlOpenerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("contrail-opener-").FullName;
    private readonly CaptureLogSink _log = new();
    /// <summary>
    /// The post callback may fill this from another thread while the test drains it, so both sides
    /// lock the list itself.
    /// </summary>
    private readonly List<Action> _posted = new();
    private readonly List<string> _failed = new();

    public UrlOpenerTests()
    {
        Log.AddSink(_log);
        Application.OpenUrlFailed += _failed.Add;
    }

    public void Dispose()
    {
        // This is a new delegate, but delegates with the same target and method compare equal, so
        // it removes the one added in the constructor.
        Application.OpenUrlFailed -= _failed.Add;
        Log.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    private string Marker => Path.Combine(_dir, "opened");

    /// <summary>
    /// A stand-in opener: writes plenty to both outputs, as a browser does, and gives up at the first write that
    /// fails (a broken pipe); then records its argument and exits.
    /// </summary>
    private string Program(int exitCode)
    {
        var path = Path.Combine(_dir, "fake-open");
        // The script reaches the marker only after 40,000 lines of output, far more than a pipe
        // usually buffers; if an output were left open but unread, the script would block and the
        // marker would not appear.
        File.WriteAllText(path, $$"""
            #!/bin/sh
            i=0
            while [ $i -lt 20000 ]; do echo "browser says $i" || exit 141; echo "browser warns $i" >&2 || exit 141; i=$((i+1)); done
            printf '%s' "$1" > '{{Marker}}'
            exit {{exitCode}}
            """);
        // A newly written file has no execute permission, and without it the script could not be
        // started.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private UrlOpener Opener(string program) => new(a => { lock (_posted) _posted.Add(a); }, program);

    private bool Logged(string part) => _log.Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    private void PumpFor(TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        PumpUntil(() => DateTime.UtcNow >= until);
    }

    /// <summary>Runs what the opener posted for the main thread, until <paramref name="done"/> (at most 10 s).</summary>
    private void PumpUntil(Func<bool> done)
    {
        // Running out of time is not an error here: the loop just ends, and the caller's
        // assertions show what is missing.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            Action[] now;
            // The list is copied and emptied under the lock but the actions run outside it, so a
            // thread that posts meanwhile is not held up and the new action waits for the next
            // round.
            lock (_posted)
            {
                now = _posted.ToArray();
                _posted.Clear();
            }
            foreach (var a in now) a();
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void A_noisy_opener_runs_to_its_end_and_gets_the_address_in_its_parsed_form()
    {
        var opener = Opener(Program(0));

        Assert.True(opener.Open("https://store.example/app?id=1\nPlayer Connected"));
        // The shell creates the file empty before printf fills it, so existence alone would let
        // the test read too early.
        PumpUntil(() => File.Exists(Marker) && new FileInfo(Marker).Length > 0);

        Assert.Equal("https://store.example/app?id=1%0APlayer%20Connected", File.ReadAllText(Marker));
        Assert.True(Logged("Opened https://store.example/app?id=1%0APlayer%20Connected"));
        PumpFor(TimeSpan.FromMilliseconds(300)); // the exit comes after the marker
        Assert.Empty(_failed);
    }

    [Fact]
    public void An_opener_that_gives_up_is_reported_to_the_game()
    {
        var opener = Opener(Program(4));

        // True means only that the program was started; its exit code comes later, through a
        // posted action.
        Assert.True(opener.Open("https://store.example/app"));
        PumpUntil(() => _failed.Count > 0);

        Assert.Equal(new[] { "https://store.example/app" }, _failed);
        Assert.True(Logged("Could not open https://store.example/app: fake-open exited with code 4"));
    }

    [Fact]
    public void A_missing_opener_is_a_failure_and_nothing_is_said_to_be_opened()
    {
        Application.UrlOpener = Opener(Path.Combine(_dir, "no-such-opener"));
        try
        {
            Assert.False(Application.OpenUrl("https://store.example/app"));
        }
        finally
        {
            Application.UrlOpener = null;
        }

        // No pumping is needed: a program that cannot start is reported before OpenUrl returns.
        Assert.Equal(new[] { "https://store.example/app" }, _failed);
        Assert.True(Logged("Could not open https://store.example/app: "));
        Assert.False(Logged("Opened"));
    }
}
