using Contrail.Engine;

namespace Contrail.Bench;

/// <summary>The headless host with longer frames, as a window on a slow machine runs below its cap of 30.</summary>
public sealed class SlowFrameHost : IFrameHost
{
    private readonly IFrameHost _inner;
    private readonly float _frameTime;

    public SlowFrameHost(IFrameHost inner, float framesPerSecond)
    {
        _inner = inner;
        _frameTime = 1f / framesPerSecond;
    }

    public bool StopRequested => _inner.StopRequested;

    public float NextFrameTime(Runtime rt) => _frameTime;

    public void Poll(Runtime rt) => _inner.Poll(rt);

    public void Draw(Runtime rt) => _inner.Draw(rt);

    public void Present(Runtime rt) => _inner.Present(rt);
}
