/*
 * Records capture requests and answers them from Saves and Frame, without rendering anything.
 */
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

internal sealed class RecordingCapture : IScreenCapture
{
    public List<(string Path, int SuperSize)> Files { get; } = new();

    public Texture2D? Frame { get; set; }

    public int TextureCaptures { get; private set; }

    /// <summary>False makes every capture fail to save.</summary>
    public bool Saves { get; set; } = true;

    /// <summary>
    /// Writes a single byte so that the path exists, then calls back before returning; a failed
    /// save is still listed in Files.
    /// </summary>
    public void CaptureToFile(string path, int superSize, Action<bool>? saved = null)
    {
        Files.Add((path, superSize));
        if (Saves) File.WriteAllBytes(path, [1]);
        saved?.Invoke(Saves);
    }

    public Texture2D? CaptureToTexture()
    {
        TextureCaptures++;
        return Frame;
    }
}
