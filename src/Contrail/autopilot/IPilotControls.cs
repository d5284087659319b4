namespace Contrail.Pilot;

/// <summary>The controls a player has: the joystick and clicks on buttons. The autopilot uses nothing else.</summary>
public interface IPilotControls
{
    void Stick(Vector2 value);

    void Click(string buttonName);
}
