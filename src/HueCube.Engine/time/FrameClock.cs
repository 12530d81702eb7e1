namespace HueCube.Engine;

/// <summary>Game time: advanced once per frame by the frame's delta.</summary>
public sealed class FrameClock
{
    public float deltaTime { get; private set; }
    public double time { get; private set; }
    public int frameCount { get; private set; }

    internal void Advance(float delta)
    {
        deltaTime = delta;
        time += delta;
        frameCount++;
    }
}
