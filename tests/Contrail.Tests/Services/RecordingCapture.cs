using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

internal sealed class RecordingCapture : IScreenCapture
{
    public List<(string Path, int SuperSize)> Files { get; } = new();

    public Texture2D? Frame { get; set; }

    public int TextureCaptures { get; private set; }

    public void CaptureToFile(string path, int superSize)
    {
        Files.Add((path, superSize));
        File.WriteAllBytes(path, [1]);
    }

    public Texture2D? CaptureToTexture()
    {
        TextureCaptures++;
        return Frame;
    }
}
