using System.Globalization;

namespace Contrail.Desktop.Input;

/// <summary>
/// Writes what a run's outcome depends on — the seed, every input event with its frame number, and each
/// frame's time where it was not 1/30 s — so that <c>--input FILE</c> replays the run exactly.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private const float StandardFrame = 1f / 30f;
    private readonly StreamWriter _writer;

    public InputRecorder(string path, int seed, bool skipIntro)
    {
        _writer = new StreamWriter(path, append: false) { AutoFlush = false };
        _writer.WriteLine(skipIntro ? $"{{\"seed\": {seed}, \"skipIntro\": true}}" : $"{{\"seed\": {seed}}}");
    }

    public void Event(int frame, InputEvent e) => _writer.WriteLine(InputScript.Format(e with { Frame = frame, Time = -1 }));

    public void FrameTime(int frame, float dt)
    {
        if (MathF.Abs(dt - StandardFrame) < 1e-7f) return;
        // a stalled window can report a frame of minutes; the engine caps a step far below this anyway
        dt = Math.Clamp(dt, 0f, InputScript.MaxFrameTime);
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\": {frame}, \"dt\": {dt:R}}}"));
    }

    public void Dispose()
    {
        _writer.Flush();
        _writer.Dispose();
    }
}
