namespace HueCube.Engine;

/// <summary>
/// A component registered process-wide (the audio controller, the toast). It counts only for the engine it was
/// registered in and while its object lives, so one left over from an earlier engine (tests make one per case) is none.
/// </summary>
public struct Registered<T> where T : Component
{
    T? instance;
    EngineRuntime? runtime;

    public T? value
    {
        readonly get => instance != null && EngineRuntime.HasCurrent && runtime == EngineRuntime.Current && !instance.gameObject.isDestroyed
            ? instance
            : null;
        set
        {
            instance = value;
            runtime = value == null ? null : EngineRuntime.Current;
        }
    }

    /// <summary>Clears the registration if it is still this component's.</summary>
    public void Unregister(T component)
    {
        if (instance == component) value = null;
    }
}
