namespace Contrail.Engine.Tests;

/// <summary>A fresh runtime with a headless host that steps whole 1/30 s frames.</summary>
internal sealed class World
{
    public World(int seed = 1)
    {
        Runtime = new Runtime(seed);
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);
}
