using System.Runtime.InteropServices;

namespace Contrail.Desktop.Tests.Audio;

/// <summary>
/// Points ALSA at a one-line configuration for the life of the object. The variable must reach the C
/// environment that ALSA reads, which Environment.SetEnvironmentVariable does not touch on Linux.
/// </summary>
internal sealed class AlsaConfig : IDisposable
{
    public const string NullDevice = "pcm.!default { type null }";

    // A card that does not exist: opening the default device fails like on a machine without sound.
    public const string MissingCard = "pcm.!default { type hw card 99 }";

    private const string Variable = "ALSA_CONFIG_PATH";
    private readonly string _file;
    private readonly string? _previous;

    private AlsaConfig(string config)
    {
        _file = Path.Combine(Path.GetTempPath(), "contrail-alsa-" + Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(_file, config + "\n");
        nint old = GetEnv(Variable);
        _previous = old == 0 ? null : Marshal.PtrToStringUTF8(old);
        SetEnv(Variable, _file, 1);
    }

    public static AlsaConfig Use(string config) => new(config);

    public void Dispose()
    {
        if (_previous is null)
            UnsetEnv(Variable);
        else
            SetEnv(Variable, _previous, 1);
        File.Delete(_file);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern nint GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
