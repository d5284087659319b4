namespace Contrail.Platform;

/// <summary>
/// Short notices over the game ("Saved screenshots/…"). The newest one replaces the one showing; the
/// scene's toast view shows each for a moment. Main thread only.
/// </summary>
public sealed class Toasts
{
    public string Text { get; private set; } = "";

    /// <summary>Goes up by one for every notice, so the view sees a repeat of the same text too.</summary>
    public int Count { get; private set; }

    public void Show(string text)
    {
        Text = text;
        Count++;
    }
}
