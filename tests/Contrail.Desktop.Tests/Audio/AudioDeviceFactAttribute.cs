using System.Runtime.InteropServices;

namespace Contrail.Desktop.Tests.Audio;

/// <summary>A test that opens raylib's audio device through ALSA; skipped, with the reason, where ALSA is missing.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "the null audio device is an ALSA device, and ALSA is Linux only";
        else if (!NativeLibrary.TryLoad("libasound.so.2", out nint handle))
            Skip = "libasound.so.2 is not installed, so no ALSA null device can be opened (apt-get install libasound2)";
        else
            NativeLibrary.Free(handle);
    }
}

/// <summary>Tests that open raylib's one audio device: never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
    public const string Name = "raylib audio device";
}
