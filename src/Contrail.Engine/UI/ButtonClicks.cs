namespace Contrail.Engine;

/// <summary>Clicks by name, as scripts, recordings and the autopilot send them.</summary>
public static class ButtonClicks
{
    /// <summary>Clicks the button on the active object of that name; false (and a log line) when nothing could be clicked.</summary>
    public static bool ClickByName(Runtime rt, string name)
    {
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.Name != name || !go.ActiveInHierarchy) continue;
            var button = go.GetComponent<Button>();
            if (button is null) continue;
            if (button.Click()) return true;
        }
        Log.Info($"Scripted click on \"{name}\" reached no clickable button");
        return false;
    }
}
