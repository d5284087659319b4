using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// Screen capture, provided by the host that draws the frames. Both calls are made at the end of a frame,
/// after it is drawn. A headless host has no frames: its capture does nothing and returns no picture.
/// </summary>
public interface IScreenCapture
{
    /// <summary>
    /// Saves the frame as a PNG at <paramref name="superSize"/> times the window size (the host may encode it
    /// later). <paramref name="saved"/> is called once on the main thread: true when the file is written,
    /// false when it could not be.
    /// </summary>
    void CaptureToFile(string path, int superSize, Action<bool>? saved = null);

    /// <summary>The current frame's pixels at window size, top row first; null when there is no frame.</summary>
    Texture2D? CaptureToTexture();
}
