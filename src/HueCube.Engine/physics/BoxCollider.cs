using System.Numerics;

namespace HueCube.Engine;

/// <summary>A box in its object's local space that rays can hit; it gets the pointer's down, over, up and enter.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>The index group that holds this box while it is enabled, and its slot there.</summary>
    internal ColliderGroup? group;
    internal int slot = -1;

    protected internal override void OnEnable()
    {
        transform.AddCollider(this);
        runtime.physics.Add(this);
    }

    protected internal override void OnDisable()
    {
        transform.RemoveCollider(this);
        runtime.physics.Remove(this);
    }

    /// <summary>The object moved, turned, scaled or changed parent: only this box's place in the index is refreshed.</summary>
    internal void TransformChanged() => group?.MarkMoved(this);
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
