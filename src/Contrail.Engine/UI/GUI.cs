namespace Contrail.Engine;

/// <summary>The immediate-mode drawing a host offers during the OnGUI pass. Rectangles are in window pixels, y down.</summary>
public interface IImmediateGui
{
    int SelectionGrid(Rect rect, int selected, string[] texts, int xCount);

    void Label(Rect rect, string text, int fontSize, Color color);

    bool Button(Rect rect, string text);

    void Box(Rect rect, Color color);
}

/// <summary>What OnGUI calls while no host draws (headless): nothing is drawn, nothing is clicked.</summary>
public sealed class NullGui : IImmediateGui
{
    public static readonly NullGui Instance = new();

    public int SelectionGrid(Rect rect, int selected, string[] texts, int xCount) => selected;

    public void Label(Rect rect, string text, int fontSize, Color color)
    {
    }

    public bool Button(Rect rect, string text) => false;

    public void Box(Rect rect, Color color)
    {
    }
}

/// <summary>Immediate-mode calls for behaviours' OnGUI; valid only during the pass.</summary>
public static class GUI
{
    // set for the GUI pass on the thread that runs it; runtimes may run side by side on other threads
    [ThreadStatic] private static IImmediateGui? _backend;

    internal static IImmediateGui Backend
    {
        get => _backend ?? NullGui.Instance;
        set => _backend = value;
    }

    public static int SelectionGrid(Rect rect, int selected, string[] texts, int xCount) => Backend.SelectionGrid(rect, selected, texts, xCount);

    public static void Label(Rect rect, string text, int fontSize = 24) => Backend.Label(rect, text, fontSize, Color.White);

    public static void Label(Rect rect, string text, int fontSize, Color color) => Backend.Label(rect, text, fontSize, color);

    public static bool Button(Rect rect, string text) => Backend.Button(rect, text);

    public static void Box(Rect rect, Color color) => Backend.Box(rect, color);
}
