using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>
/// The pause overlay. It opens from the game menu's pause button or from Escape/P (the host raises
/// <see cref="Application.PauseRequested"/>) and stops time while it shows; resuming sets the time
/// scale back to 1; quit closes the application.
/// </summary>
public class calling : Behaviour
{
    public Canvas? Pause_canvas;

    /// <summary>The game menu's pause button: the keys pause only while a player could press it (not behind a panel).</summary>
    public Button? pauseButton;

    protected override void Start()
    {
        if (Pause_canvas) Pause_canvas!.Enabled = false;
    }

    protected override void Update()
    {
        if (!Application.PauseRequested) return;
        Application.PauseRequested = false;
        if (pauseButton && !UiHitTest.CanReach(GameObject.Runtime, pauseButton!)) return;
        Pause_Click();
    }

    public bool IsOpen => Pause_canvas && Pause_canvas!.Enabled;

    public void Pause_Click()
    {
        // an overlay that has already stopped time (a video, a prompt) keeps the screen; pausing over
        // it would let Resume restart time underneath it
        if (!Pause_canvas || IsOpen || Time.TimeScale == 0f) return;
        Log.Info("paused");
        Pause_canvas!.Enabled = true;
        Time.TimeScale = 0f;
    }

    public void Resume_Click()
    {
        Log.Info("resumeinggggggg");
        Time.TimeScale = 1f;
        if (Pause_canvas) Pause_canvas!.Enabled = false;
    }

    public void Quit() => Application.Quit();
}
