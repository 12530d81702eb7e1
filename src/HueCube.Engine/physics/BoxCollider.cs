using System.Numerics;

namespace HueCube.Engine;

/// <summary>A box in its object's local space that rays can hit; it gets the pointer's down, over, up and enter.</summary>
public sealed class BoxCollider : Component
{
    Vector3 _center, _size = Vector3.One;

    // The index keeps each box's bounds up to date from these and the transform, so a change is told to it.
    public Vector3 center { get => _center; set { if (value == _center) return; _center = value; group?.MarkMoved(this); } }
    public Vector3 size { get => _size; set { if (value == _size) return; _size = value; group?.MarkMoved(this); } }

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

    // A copy is in no index yet (its slot means nothing without a group): it joins one when it is switched on.
    protected internal override void OnCloned(Component original) => group = null;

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
