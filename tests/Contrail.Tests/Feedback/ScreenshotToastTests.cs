/*
 * Follows a screenshot from the key or button that takes it to the notice on screen, including the
 * file on disk, a failed write and a second shot while the first notice is up. World builds the
 * services and a toast card over a temporary folder, Take triggers one of the three ways, and the
 * tests then run time on and read the card and its label. The last test uses the real play scene
 * to check that the notice is drawn on top.
 */
using Contrail.Engine;
using Contrail.Platform;
using Contrail.Scene;
using Contrail.Tests.Services;
using Contrail.Tests.Support;

namespace Contrail.Tests.Feedback;

public class ScreenshotToastTests
{
    /// <summary>The three ways to take a screenshot, each in its own world with a toast view.</summary>
    private static (ServicesWorld World, ToastView View, Text Label, GameObject Card) World(TempFolder folder)
    {
        var world = new ServicesWorld(dataDir: folder.Path);
        world.Add<ShareManager>("ShareManager");
        world.Add<Screenshotter>("Screenshotter");
        var canvas = GameObject.CreateUi("ToastCanvas");
        canvas.AddComponent<Canvas>();
        var card = UiKit.Rect(canvas.Transform, "Toast", UiKit.Centre, Vector2.Zero, new Vector2(560f, 44f));
        var panel = UiKit.AddImage(card, UiKit.PanelSprite, Palette.PanelDark, raycast: false);
        var label = UiKit.Label(card.Transform, "ToastText", UiKit.Centre, Vector2.Zero, new Vector2(540f, 40f), "", 20, Palette.Text);
        // The view sits on the canvas and not on the card, because the card is switched off
        // between notices and the view has to go on running to bring it back.
        var view = canvas.AddComponent<ToastView>();
        view.toasts = world.Services.Toasts;
        view.card = card;
        view.panel = panel;
        view.label = label;
        // The first frame runs only after the view has its services, card, panel and label.
        world.Host.RunFrames(1);
        return (world, view, label, card);
    }

    private static void Take(ServicesWorld world, string how)
    {
        switch (how)
        {
            case "capture button":
                world.Add<imagecapture>("Capture").TakeScreenshot();
                break;
            default:
                // Any name other than the capture button and "V" means F12. The key is held for
                // one frame so that the polling code sees it pressed, then let go so that it does
                // not fire again.
                var key = how == "V" ? KeyCode.V : KeyCode.F12;
                Input.SetKey(key, true);
                world.Host.RunFrames(1);
                Input.SetKey(key, false);
                break;
        }
        // One more frame gives the view time to take up the notice before the caller reads it.
        world.Host.RunFrames(1);
    }

    /// <summary>
    /// V numbers its files from 0 and the capture button from 1, with a different capital in the
    /// name. The F12 name is a time stamp, so this row relies on the test world starting at a fixed
    /// time.
    /// </summary>
    [Theory]
    [InlineData("V", "Saved screenshots/Screenshot0.png")]
    [InlineData("F12", "Saved screenshots/2026-03-14 03-00-00.png")]
    [InlineData("capture button", "Saved screenshots/screenshot1.png")]
    public void Each_screenshot_shows_where_it_was_saved_for_a_moment(string how, string notice)
    {
        using var folder = new TempFolder();
        var (world, view, label, card) = World(folder);
        // The world is disposed at the end of this block, before the temporary folder, which is
        // released only when the method ends.
        using (world)
        {
            Take(world, how);

            Assert.True(card.ActiveSelf);
            Assert.Equal(notice, label.Value);
            // Cutting "Saved " off the notice leaves the path relative to the data folder, such as
            // screenshots/Screenshot0.png, so the text shown and the real file are checked against
            // each other.
            Assert.True(File.Exists(Path.Combine(folder.Path, notice["Saved ".Length..])));

            world.Host.RunSeconds(ToastView.Seconds + 0.1f);
            Assert.False(view.Showing);
            Assert.False(card.ActiveSelf);
        }
    }

    [Fact]
    public void A_screenshot_that_could_not_be_written_says_so()
    {
        using var folder = new TempFolder();
        var (world, _, label, card) = World(folder);
        using (world)
        {
            // Makes the capture report a failed save; the card must still come up, with the other
            // text.
            world.Capture.Saves = false;
            Take(world, "capture button");

            Assert.True(card.ActiveSelf);
            Assert.Equal("Screenshot not saved", label.Value);
        }
    }

    [Fact]
    public void A_second_screenshot_replaces_the_notice_and_starts_its_time_again_even_while_paused()
    {
        using var folder = new TempFolder();
        var (world, view, label, card) = World(folder);
        using (world)
        {
            // At a time scale of 0 the notice can only run out on unscaled time. The second shot
            // comes 0.5 s before the first notice would end, and the check 1 s later falls past
            // that end, so the card is still up only if its time started again.
            Time.TimeScale = 0f;
            Take(world, "capture button");
            world.Host.RunSeconds(ToastView.Seconds - 0.5f);
            Take(world, "capture button");
            world.Host.RunSeconds(1f);

            Assert.True(view.Showing);
            Assert.True(card.ActiveSelf);
            Assert.Equal("Saved screenshots/screenshot2.png", label.Value);
            world.Host.RunSeconds(ToastView.Seconds);
            Assert.False(card.ActiveSelf);
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_play_scene_shows_the_services_notices_above_every_panel()
    {
        StaticReset.All();
        RenderSettings.Reset();
        Input.Reset();
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SaveFile.Use(SaveFileStore.InMemory());
        try
        {
            var rt = new Runtime(11);
            var services = PlatformServices.CreateInMemory(rt);
            // The same services object is handed to the game and kept by the test, so a notice
            // shown on it below reaches the scene's own view.
            ContrailGame.Create(rt, new GameOptions { Services = new Dictionary<Type, object> { [typeof(PlatformServices)] = services } });
            var ctx = PlayScene.Last!;
            var host = new HeadlessHost(rt);
            host.Step();
            Assert.False(ctx.Object("Toast").ActiveSelf);

            services.Toasts.Show("Saved screenshots/screenshot1.png");
            host.Step();

            Assert.True(ctx.Object("Toast").ActiveInHierarchy);
            Assert.Equal("Saved screenshots/screenshot1.png", ctx.Object("ToastText").GetComponent<Text>()!.Value);
            var order = ctx.Object("ToastCanvas").GetComponent<Canvas>()!.SortingOrder;
            var objects = rt.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var other = objects[i].GetComponent<Canvas>();
                // The comparison is strict: another canvas with an equal sorting order fails too,
                // and the message names it.
                if (other is not null && other.GameObject.Name != "ToastCanvas") Assert.True(other.SortingOrder < order, other.GameObject.Name);
            }
        }
        finally
        {
            StaticReset.All();
            RenderSettings.Reset();
        }
    }
}
