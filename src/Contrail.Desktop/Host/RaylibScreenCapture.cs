using Contrail.Desktop.Rendering;
using Contrail.Engine;
using Color32 = Contrail.Engine.Color32;
using Contrail.Platform;
using Raylib_cs;

namespace Contrail.Desktop.Host;

/// <summary>
/// The game's screen capture in the window: the frame is drawn again into an off-screen target (at a
/// whole multiple of the window size for super-sized shots), so it works at any point of the frame;
/// PNG encoding runs on a worker thread so the game does not hitch.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    private readonly SceneRenderer _renderer;
    private readonly MainThreadQueue _mainThread;
    private readonly List<Task> _pending = new();

    public RaylibScreenCapture(SceneRenderer renderer, MainThreadQueue mainThread)
    {
        _renderer = renderer;
        _mainThread = mainThread;
    }

    public void CaptureToFile(string path, int superSize, Action<bool>? saved = null)
    {
        // The picture is written later, on a worker: the name is taken now, at the press, so that a second
        // press before the write (F12 twice in one second) sees it taken and picks the next one.
        if (!Reserve(path))
        {
            saved?.Invoke(false);
            return;
        }
        try
        {
            _pending.RemoveAll(static t => t.IsCompleted);
            _pending.Add(Capture.SaveScreenshot(path, Math.Clamp(superSize, 1, 8), _renderer).ContinueWith(t =>
            {
                if (t.IsFaulted)
                {
                    Release(path);
                    Log.Warning($"Screenshot not saved: {t.Exception?.GetBaseException().Message}");
                }
                // the encoder's thread is not the game's: the answer waits for the next frame start
                if (saved is not null) _mainThread.Post(() => saved(!t.IsFaulted));
            }, TaskScheduler.Default));
        }
        catch (InvalidOperationException ex)
        {
            Release(path);
            Log.Warning($"Screenshot not taken: {ex.Message}");
            saved?.Invoke(false);
        }
    }

    /// <summary>Creates the file empty, failing when it exists: another press or another launch has the name.</summary>
    private static bool Reserve(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            new FileStream(path, FileMode.CreateNew, FileAccess.Write).Dispose();
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            Log.Warning($"Screenshot not taken: {Path.GetFileName(path)} is already taken");
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screenshot not taken: {ex.Message}");
            return false;
        }
    }

    /// <summary>Drops a reservation whose picture was never written.</summary>
    private static void Release(string path)
    {
        try
        {
            if (new FileInfo(path).Length == 0) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the empty file stays; the next press picks another name
        }
    }

    public Engine.Texture2D? CaptureToTexture()
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var image = Capture.RenderScaled(_renderer, w, h, 1);
        try
        {
            var texture = new Engine.Texture2D(image.Width, image.Height) { Name = "capture" };
            unsafe
            {
                var colours = Raylib.LoadImageColors(image);
                try
                {
                    var pixels = texture.Pixels;
                    for (var i = 0; i < pixels.Length; i++)
                    {
                        var c = colours[i];
                        pixels[i] = new Color32(c.R, c.G, c.B, 255);
                    }
                }
                finally
                {
                    Raylib.UnloadImageColors(colours);
                }
            }
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Waits for screenshots still being encoded (at exit).</summary>
    public void Flush()
    {
        try
        {
            Task.WaitAll(_pending.ToArray(), TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
    }
}
