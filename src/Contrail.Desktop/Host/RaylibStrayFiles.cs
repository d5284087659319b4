using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>
/// raylib's native build saves a screenshot into the working directory whenever F12 is pressed, and
/// that cannot be switched off. While the window is open the working directory is a scratch folder in
/// the cache, emptied when the window closes, so nothing lands where the player started the game.
/// (The game's own F12 screenshot goes to the screenshots folder.)
/// </summary>
public static class RaylibStrayFiles
{
    public static (string Previous, string Scratch)? Enter()
    {
        try
        {
            var scratch = Path.Combine(DataPaths.EnsureCacheDir(), "raylib");
            Directory.CreateDirectory(scratch);
            var previous = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(scratch);
            return (previous, scratch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not set up a scratch folder for raylib's own screenshots: {ex.Message}");
            return null;
        }
    }

    public static void Leave((string Previous, string Scratch)? state)
    {
        if (state is not { } s) return;
        try
        {
            Directory.SetCurrentDirectory(s.Previous);
            foreach (var f in Directory.EnumerateFiles(s.Scratch, "screenshot*.png")) File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not clean raylib's scratch folder: {ex.Message}");
        }
    }
}
