using System.Numerics;

namespace HueCube.Engine;

/// <summary>A box in its object's local space that rays can hit; it gets the pointer's down, over, up and enter.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    protected internal override void OnEnable() => EngineRuntime.Current.physics.Add(this);
    protected internal override void OnDisable() => EngineRuntime.Current.physics.Remove(this);
}

/// <summary>Pointer events on an object with a collider, sent by the engine's ray cast from the pointer.</summary>
public interface IPointer3DHandler
{
    void OnMouseDown() { }
    void OnMouseOver() { }
    void OnMouseUp() { }
    void OnMouseEnter() { }
    void OnMouseExit() { }
}

public readonly record struct RaycastHit(BoxCollider collider, float distance, Vector3 point)
{
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
