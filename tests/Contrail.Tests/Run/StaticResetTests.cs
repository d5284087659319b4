/*
 * Dirties the game's static state through a real run and by hand, then checks that one reset call
 * restores the start values. Statics outlive the fixture, so without the reset one run would leak
 * into the next.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class StaticResetTests
{
    [Fact]
    public void A_reset_brings_every_game_static_back_to_its_start_value()
    {
        using (var f = RunFixture.Build())
        {
            f.StartPlay();
            AeroPlane.alertbool = true;
            AeroPlane.stopinvoke = true;
            ScoreManager.bonusScore = 9;
            MenuStateManager.touchstart = true;
            MenuStateManager.MenuState = 2;
            // These checks show that the run really filled the references; otherwise the null
            // checks after the reset would prove nothing.
            Assert.NotNull(GamePlay.instance);
            Assert.NotNull(AeroPlane.instance);
            Assert.NotNull(GamePlay.GlobalAeroPlane);
        }
        // Called after the fixture is disposed, so no running scene can fill the statics again
        // before they are checked.
        StaticReset.All();
        Assert.False(cameramanager.gamemainstart);
        Assert.False(AeroPlane.alertbool);
        Assert.False(AeroPlane.stopinvoke);
        Assert.Equal(0, ScoreManager.bonusScore);
        Assert.False(MenuStateManager.touchstart);
        Assert.Equal(0, MenuStateManager.MenuState);
        Assert.Null(GamePlay.instance);
        Assert.Null(AeroPlane.instance);
        Assert.Null(ScoreManager.instance);
        Assert.Null(CamSmoothFollow.instance);
        Assert.Null(GamePlay.GlobalAeroPlane);
        // readonly tables are kept, and cached texts still read right
        Assert.Equal("12", NumberText.Of(12));
        Assert.Equal("7%", NumberText.Percent(7));
    }
}
