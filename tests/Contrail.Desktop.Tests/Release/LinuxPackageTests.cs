/*
 * One end-to-end fact takes the release through stages that feed each other: the packing script
 * writes an archive, tar unpacks it, the files and icon are checked, and the unpacked program is
 * started three times (version, headless, windowed). Child processes all go through Run, whose
 * inheritSdk flag separates the tools from the game runs, which get a stripped environment. The
 * archive, unpacked folder, game data and screenshot all sit below _root, which Dispose deletes.
 */
using System.Diagnostics;
using Contrail.Desktop.Tests.Smoke;

namespace Contrail.Desktop.Tests.Release;

/// <summary>
/// Builds the Linux release package with scripts/package, unpacks it into an empty folder and runs
/// it the way a player would: no SDK on the path, nothing of the build tree beside it.
/// </summary>
public class LinuxPackageTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("contrail-package-").FullName;

    public void Dispose()
    {
        // Clean-up is best effort: a folder that is still in use or may not be deleted is left
        // behind and does not fail the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_linux_package_runs_from_an_empty_folder_without_the_sdk()
    {
        // These are assertions and not skips, so a machine without Linux or Xvfb reports a failure
        // that gives the reason.
        Assert.True(OperatingSystem.IsLinux(), "the package test runs on Linux");
        Assert.True(VirtualDisplay.Available, "Xvfb is needed for the windowed run (scripts/setup installs it)");
        var repo = RepoRoot();
        var version = ReadVersion(repo);
        var dist = Path.Combine(_root, "dist");

        var (code, output) = Run("bash", [Path.Combine(repo, "scripts", "package"), "--out", dist, "linux-x64"], repo, TimeSpan.FromMinutes(8), inheritSdk: true);
        Assert.True(code == 0, $"scripts/package failed ({code}):\n{output}");
        // The name is built from the version in Directory.Build.props, so a script that packs
        // under another version fails here.
        var archive = Path.Combine(dist, $"contrail-{version}-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), $"no {archive}:\n{output}");

        var unpacked = Path.Combine(_root, "player");
        Directory.CreateDirectory(unpacked);
        (code, output) = Run("tar", ["-xzf", archive, "-C", unpacked], unpacked, TimeSpan.FromMinutes(1), inheritSdk: true);
        Assert.True(code == 0, output);
        var folder = Path.Combine(unpacked, $"contrail-{version}-linux-x64");
        foreach (var file in new[] { "contrail", "libraylib.so", "README.txt", "contrail.desktop", "contrail.png" })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"the package has no {file}");
        Assert.Contains("Exec=contrail", File.ReadAllText(Path.Combine(folder, "contrail.desktop")));
        var (w, h, colours) = GameProcess.Inspect(Path.Combine(folder, "contrail.png"));
        Assert.Equal((256, 256), (w, h));
        Assert.True(colours > 20, $"the icon has only {colours} colours: not drawn");

        var exe = Path.Combine(folder, "contrail");
        (code, output) = Run(exe, ["--version"], unpacked, TimeSpan.FromMinutes(1), inheritSdk: false);
        Assert.True(code == 0, output);
        // Run appends stderr to stdout, so this also fails if the program prints anything besides
        // its version.
        Assert.Equal(version, output.Trim());

        var data = Path.Combine(_root, "data");
        (code, output) = Run(exe, ["--headless", "--frames", "100", "--bench", "--data-dir", data], unpacked, TimeSpan.FromMinutes(2), inheritSdk: false);
        Assert.True(code == 0, output);
        // Spaces are dropped first, so "frames": 100 and "frames":100 both match.
        Assert.Contains("\"frames\":100", output.Replace(" ", ""));
        Assert.True(File.Exists(Path.Combine(data, "contrail.log")), "the packaged game wrote no log");

        using var display = VirtualDisplay.Start();
        // The picture is asked for at second 3 of a 4 second run, so the window is still open when
        // it is taken.
        var shot = Path.Combine(_root, "shot.png");
        (code, output) = Run(exe, ["--seconds", "4", "--screenshot", shot, "--screenshot-at", "3", "--data-dir", data], unpacked, TimeSpan.FromMinutes(2), inheritSdk: false, display.Display);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), $"the windowed run saved no screenshot:\n{output}");
        (w, h, colours) = GameProcess.Inspect(shot);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(colours > 100, $"the window shows only {colours} colours");
    }

    /// <summary>
    /// Returns the exit code with the output, and throws TimeoutException when the time is up. A
    /// null display means the child gets none.
    /// </summary>
    private (int code, string output) Run(string file, string[] args, string cwd, TimeSpan timeout, bool inheritSdk, string? display = null)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        if (!inheritSdk && HideSdk() is { } sdk)
        {
            // A framework-dependent build would still find the SDK's runtime in its default place, so
            // the run sees an empty folder there (a private mount namespace; needs root, as in CI).
            psi.FileName = "/usr/bin/unshare";
            // After the script text, "sh" fills $0, the empty folder $1 and the SDK folder $2.
            // "shift 2" drops those two, leaving the program and the arguments appended below for
            // exec, so the game replaces the shell and its exit code comes through. Tools are
            // named by full path because PATH is emptied further down.
            foreach (var a in new[] { "-m", "/bin/sh", "-c", "/bin/mount --bind \"$1\" \"$2\" && shift 2 && exec \"$@\"", "sh", EmptyFolder("no-sdk"), sdk, file })
                psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!inheritSdk)
        {
            // a player's machine: no dotnet on the path (it sits in /usr/bin here, so the path is an
            // empty folder), none of the SDK's variables, and a runtime root that leads nowhere
            psi.Environment["PATH"] = EmptyFolder("empty-path");
            // ToList copies the matching keys first, so the loop does not walk the collection it
            // removes from.
            foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k == "NUGET_PACKAGES").ToList())
                psi.Environment.Remove(key);
            psi.Environment["DOTNET_ROOT"] = Path.Combine(_root, "no-dotnet");
        }
        // Removed for every child, so a windowed run can only use the X display passed in.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf";
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. Waiting first, or reading one after the
        // other, could hang once the child fills the buffer of the unread pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree is killed because bash may have started further processes.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Creating a folder that exists just returns it, so repeated runs share the same one.
    /// </summary>
    private string EmptyFolder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    /// <summary>The folder of the .NET install these tests run on, when this process may hide it from a child.</summary>
    private static string? HideSdk()
    {
        // With null, Run starts the program directly and only the environment changes apply.
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/unshare")) return null;
        // .../dotnet/shared/Microsoft.NETCore.App/<version>/
        var runtime = new DirectoryInfo(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory());
        // From the version folder, three steps up pass Microsoft.NETCore.App and shared and reach
        // the install folder.
        return runtime.Parent?.Parent?.Parent?.FullName;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Contrail.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository (Contrail.sln) is not above the test folder");
    }

    private static string ReadVersion(string repo)
    {
        var props = File.ReadAllText(Path.Combine(repo, "Directory.Build.props"));
        // For <Version>1.2.0</Version> at the start of the text, start is 9 and the closing tag is
        // at 14, which gives 1.2.0.
        var start = props.IndexOf("<Version>", StringComparison.Ordinal) + "<Version>".Length;
        return props[start..props.IndexOf("</Version>", start, StringComparison.Ordinal)].Trim();
    }
}
