/*
 * Covers two separate pieces of the scene: the follow camera, whose target goes from none to the
 * aircraft to the parachute as the run begins and ends, and the menu switcher, which keeps one
 * state number (0 main, 1 play, 2 game over) in step with its panels.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class CameraAndMenuTests
{
    [Fact]
    public void The_follow_camera_waits_for_the_aircraft_follows_it_and_then_sinks_to_the_parachute_without_turning()
    {
        using var f = RunFixture.Build();
        var cam = f.CameraObject.Transform;
        cam.Position = new Vector3(5f, 6f, 7f);
        f.Frames(10);
        Assert.Null(f.Follow.target);
        Assert.Equal(new Vector3(5f, 6f, 7f), cam.Position);

        f.StartPlay();
        f.Seconds(4f);
        var plane = f.Run.Plane!.Transform;
        Assert.Same(plane, f.Follow.target);
        // Height is left out, so the distance is measured on the ground plane; precision 0
        // compares it as whole numbers.
        var flat = new Vector2(cam.Position.X - plane.Position.X, cam.Position.Z - plane.Position.Z);
        Assert.Equal(125f, flat.Length(), 0);
        Assert.True(cam.Position.Z < plane.Position.Z, "behind the aircraft");
        Assert.InRange(cam.Position.Y, plane.Position.Y + 150f, plane.Position.Y + 168f);

        f.Aircraft!.IsRewarded = false;
        f.Touch();
        f.Host.Step();
        f.Seconds(0.3f);
        var chute = GameObject.Find("Parachute")!.Transform;
        Assert.Same(chute, f.Follow.target);
        // Read only after the target has changed, so the later comparison covers just the descent,
        // during which the camera must not turn.
        var yaw = cam.EulerAngles.Y;
        f.Seconds(3f);
        Assert.Equal(yaw, cam.EulerAngles.Y, 1);
        Assert.InRange(cam.Position.Y, chute.Position.Y + 55f, chute.Position.Y + 65f);
    }

    [Fact]
    public void The_menu_switcher_moves_between_its_three_panels()
    {
        using var f = RunFixture.Build();
        f.Host.Step();
        Assert.Same(f.Menus, MenuStateManager.instance);
        // Hidden first, so that seeing it active afterwards proves HideMainMenu switched it on.
        f.GamePlayMenu.SetActive(false);
        f.Menus.HideMainMenu();
        Assert.False(f.MainMenu.ActiveSelf);
        Assert.True(f.GamePlayMenu.ActiveSelf);
        Assert.True(MenuStateManager.touchstart);
        Assert.Equal(1, MenuStateManager.MenuState);
        // Reached by object and method name, so renaming either breaks this call.
        GameObject.Find("MenuStateManager")!.SendMessage("ShowGameOver");
        Assert.True(f.GameOverMenu.ActiveSelf);
        Assert.False(f.GamePlayMenu.ActiveSelf);
        Assert.Equal(2, MenuStateManager.MenuState);
        f.Menus.HideGameOver();
        Assert.False(f.GameOverMenu.ActiveSelf);
        Assert.True(f.GamePlayMenu.ActiveSelf);
        f.Menus.ShowMainMenu();
        Assert.True(f.MainMenu.ActiveSelf);
        Assert.Equal(0, MenuStateManager.MenuState);
    }
}
