/*
 * Checks picture sharing and screenshot naming by running the behaviours in a ServicesWorld whose
 * capture, share sheet, dialog and log keep what they were asked to do. The two Facebook tests get
 * their setup from World, call Share, run a frame and only then look at the results. The desktop
 * sheet test needs no world and builds LocalShareSheet with a PanelDialog directly. The screenshot
 * test presses keys through Input and compares the requested paths. Each world writes into a
 * temporary folder that is declared before it, so the folder is disposed after the world.
 */
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

public class ShareTests
{
    private static (ServicesWorld, Facebookmanager) World(Support.TempFolder folder)
    {
        var world = new ServicesWorld(dataDir: folder.Path);
        Screen.Width = 64;
        Screen.Height = 36;
        var frame = new Texture2D(64, 36);
        // One solid colour fills the frame, so a single pixel of the decoded file is enough to
        // recognise the picture.
        Array.Fill(frame.Pixels, new Color32(10, 120, 200));
        world.Capture.Frame = frame;
        Directory.CreateDirectory(world.Services.CacheDir!);
        var fb = world.Add<Facebookmanager>("Share");
        return (world, fb);
    }

    [Fact]
    public void A_share_sends_title_store_link_and_the_captured_picture_to_the_one_app()
    {
        using var folder = new Support.TempFolder();
        var (world, fb) = World(folder);
        using (world)
        {
            // Without this entry the share ends in the dialog instead of a launch, as the next
            // test shows.
            world.Share.Installed.Add("com.facebook.katana");
            fb.Share();
            world.Host.RunFrames(1);
            fb.Share();
            world.Host.RunFrames(1);

            Assert.Equal(1, world.Capture.TextureCaptures); // the second share sends the same picture
            Assert.Equal(2, world.Share.Launched.Count);
            foreach (var r in world.Share.Launched)
            {
                Assert.Equal("Awesome Game! Vorlund!", r.Title);
                Assert.Equal(world.Settings.StorePageUrl, r.Text);
                Assert.Equal(new[] { ("com.facebook.katana", (string?)null) }, r.Targets);
                Assert.Equal(Path.Combine(world.Services.CacheDir!, "shared img.png"), Assert.Single(r.Files).Path);
                Assert.Null(r.Files[0].MimeType);
            }
            Assert.True(PictureDecoder.TryDecode(File.ReadAllBytes(world.Share.Launched[0].Files[0].Path), 4096, out var tex, out _));
            // Index 100 is 64 + 36, a pixel in the second stored row of the 64-wide picture.
            Assert.Equal(new Color32(10, 120, 200), tex!.Pixels[100]);
            // The test plays the share sheet's part and calls the callback by hand; the result is
            // only logged and no dialog opens.
            world.Share.Launched[0].Callback!(ShareResult.Shared, "com.facebook.katana");
            Assert.True(world.Logged("Share result: Shared, selected app: com.facebook.katana"));
            Assert.False(world.Dialog.IsOpen);
        }
    }

    [Fact]
    public void Without_the_app_the_dialog_says_so_and_its_button_only_logs()
    {
        using var folder = new Support.TempFolder();
        var (world, fb) = World(folder);
        using (world)
        {
            fb.Share();
            world.Host.RunFrames(1);
            Assert.Empty(world.Share.Launched);
            Assert.True(world.Dialog.IsOpen);
            Assert.Equal(("Facebook", "You don't have installed facebook,Install facebook and share!", "Ok"), (world.Dialog.Title, world.Dialog.Message, world.Dialog.Button));
            // The picture is written even though nothing was launched, so the capture does not
            // depend on the app being installed.
            Assert.True(File.Exists(Path.Combine(world.Services.CacheDir!, "shared img.png")));
            world.Dialog.Press();
            Assert.False(world.Dialog.IsOpen);
            Assert.True(world.Logged("OK Button pressed"));
        }
    }

    [Fact]
    public void The_desktop_share_sheet_answers_installed_apps_from_the_settings()
    {
        var dialog = new PanelDialog();
        var sheet = new LocalShareSheet(new GameSettings { InstalledApps = ["com.facebook.katana"] }, dialog);
        Assert.True(sheet.IsAppInstalled("com.facebook.katana"));
        Assert.False(new LocalShareSheet(new GameSettings(), dialog).IsAppInstalled("com.facebook.katana"));
        // Starts at a value other than the expected one, so the last check proves that the
        // callback ran.
        var result = ShareResult.Unknown;
        new ShareRequest(sheet).SetTitle("T").AddFile("/tmp/x.png").SetText("https://s").AddTarget("com.facebook.katana").SetCallback((r, _) => result = r).Share();
        Assert.True(dialog.IsOpen);
        Assert.Equal("T", dialog.Title);
        dialog.Press();
        Assert.Equal(ShareResult.Shared, result);
    }

    [Fact]
    public void Screenshots_are_numbered_into_the_data_folder_without_writing_over_earlier_ones()
    {
        using var folder = new Support.TempFolder();
        using var world = new ServicesWorld(dataDir: folder.Path);
        var shots = Path.Combine(folder.Path, "screenshots");
        Directory.CreateDirectory(shots);
        // These two files occupy numbers before the run begins, so the names expected below start
        // after them.
        File.WriteAllBytes(Path.Combine(shots, "Screenshot0.png"), [9]);
        File.WriteAllBytes(Path.Combine(shots, "screenshot1.png"), [9]);
        var share = world.Add<ShareManager>("ShareManager");
        world.Add<Screenshotter>("Screenshotter");
        var capture = world.Add<imagecapture>("Capture");
        world.Host.RunFrames(1);

        Input.SetKey(KeyCode.V, true);
        world.Host.RunFrames(1);
        // The key is released for a frame, so a later press counts as a new one; F12 below is
        // handled alike to get two shots.
        Input.SetKey(KeyCode.V, false);
        world.Host.RunFrames(1);
        capture.TakeScreenshot();
        capture.TakeScreenshot();
        Input.SetKey(KeyCode.F12, true);
        world.Host.RunFrames(1);
        Input.SetKey(KeyCode.F12, false);
        world.Host.RunFrames(1);
        Input.SetKey(KeyCode.F12, true);
        world.Host.RunFrames(1);

        // The V key and TakeScreenshot number their files and ask for super size 4, while F12
        // names them by time at size 1. Both F12 shots fall in the same second, so the later one
        // gets "-2".
        Assert.Equal(new[]
        {
            ("Screenshot1.png", 4),
            ("screenshot2.png", 4),
            ("screenshot3.png", 4),
            ("2026-03-14 03-00-00.png", 1),
            ("2026-03-14 03-00-00-2.png", 1),
        }, world.Capture.Files.Select(f => (Path.GetFileName(f.Path), f.SuperSize)));
        Assert.All(world.Capture.Files, f => Assert.Equal(shots, Path.GetDirectoryName(f.Path)));
        // Each counter ends one past the last number it gave: 2 after Screenshot1, 4 after
        // screenshot3.
        Assert.Equal(2, share.screenShotCounter);
        Assert.Equal(4, imagecapture.numScreenshot);
        Assert.True(world.Logged("Created Screenshot: 2026-03-14 03-00-00.png"));
    }
}
