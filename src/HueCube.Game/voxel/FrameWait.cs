using HueCube.Engine;

namespace VoxelProject;

/// <summary>
/// A wait that always lasts until the next frame, also when the routine was started or resumed earlier in this frame
/// (a plain null yield would resume again in the same frame). One per routine, so waiting allocates nothing.
/// </summary>
public sealed class FrameWait
{
    int due;
    readonly WaitUntil wait;

    public FrameWait() => wait = new WaitUntil(() => EngineRuntime.Current.time.frameCount >= due);

    public WaitUntil Next()
    {
        due = EngineRuntime.Current.time.frameCount + 1;
        return wait;
    }
}
