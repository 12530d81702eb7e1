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

    readonly EngineRuntime runtime;

    public FrameWait(EngineRuntime runtime)
    {
        this.runtime = runtime;
        wait = new WaitUntil(() => runtime.time.frameCount >= due);
    }

    public WaitUntil Next()
    {
        due = runtime.time.frameCount + 1;
        return wait;
    }
}
