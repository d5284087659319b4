using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>Capture for hosts without frames: logs the request and writes nothing.</summary>
public sealed class NullScreenCapture : IScreenCapture
{
    public static readonly NullScreenCapture Instance = new();

    public void CaptureToFile(string path, int superSize, Action<bool>? saved = null)
    {
        Log.Info($"No frames to capture here; {Path.GetFileName(path)} not written");
        saved?.Invoke(false);
    }

    public Texture2D? CaptureToTexture() => null;
}
