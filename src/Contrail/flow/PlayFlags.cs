using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The process-wide flags of a run that a launch starts with and nothing in the game ever clears: play
/// has begun, the intro has run, a launcher's missile is in flight, the run's bonus and alert. A retry
/// keeps them on purpose; only the development switcher, which rebuilds the play scene in the same
/// process, puts them back so the rebuilt scene opens on its main menu as a fresh launch does.
/// </summary>
public static class PlayFlags
{
    public static void ResetForFreshPlay()
    {
        cameramanager.gamemainstart = false;
        MenuStateManager.touchstart = false;
        MenuStateManager.MenuState = 0;
        planestart.startanim = false;
        planonlyrun.starts = false;
        missilestart.missilefire = false;
        ninjamissile.missilefire = false;
        ninjamissile1.missilefire = false;
        ninjamissile2.missilefire = false;
        ninjamissile3.missilefire = false;
        ninjamissile4.missilefire = false;
        ninjamissile5.missilefire = false;
        ninjamissile6.missilefire = false;
        ninjamissile7.missilefire = false;
        ninjamissile8.missilefire = false;
        ninjamissile9.missilefire = false;
        ninjamissile10.missilefire = false;
        AeroPlane.alertbool = false;
        AeroPlane.stopinvoke = false;
        ScoreManager.bonusScore = 0;
        GamePlay.GlobalAeroPlane = null;
        GamePlay.sParachute = null;
        // a switch made while a video or the pause held the clock must not leave the new scene frozen
        Time.TimeScale = 1f;
    }
}
