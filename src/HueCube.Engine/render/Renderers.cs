using System.Numerics;

namespace HueCube.Engine;

/// <summary>Something the world pass draws; lower sorting orders are drawn first.</summary>
public abstract class WorldRenderer : Component
{
    public int sortingOrder;
    /// <summary>Layer bit tested against a camera's culling mask.</summary>
    public int layer = 1;
    protected internal override void OnEnable() => runtime.worldRenderers.Add(this);
    protected internal override void OnDisable() => runtime.worldRenderers.Remove(this);
    internal abstract void Draw(IRenderer r);
}

/// <summary>Shows a sprite in the world: one unit per pixelsPerUnit pixels, around the sprite's pivot.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public Sprite? sprite;
    public Color color = Color.white;

    internal override void Draw(IRenderer r)
    {
        if (sprite == null || color.a <= 0f) return;
        var s = sprite;
        float w = s.rect.width / s.pixelsPerUnit, h = s.rect.height / s.pixelsPerUnit;
        var quad = Matrix4x4.CreateScale(w, h, 1) * Matrix4x4.CreateTranslation(-s.pivot.X * w, -s.pivot.Y * h, 0) * transform.localToWorldMatrix;
        r.DrawSprite(s.texture, s.rect, quad, color);
    }
}

/// <summary>Draws a mesh with a shared material.</summary>
public sealed class MeshRenderer : WorldRenderer
{
    public Mesh? mesh;
    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set { if (_sharedMaterial == value) return; _sharedMaterial = value; batched?.MaterialChanged(); }
    }
    Material? _sharedMaterial;
    /// <summary>Set while a <see cref="VoxelBatch"/> above this object draws it together with its other cubes.</summary>
    internal VoxelBatch.Cube? batched;

    protected internal override void OnEnable() { if (!VoxelBatch.TryAdopt(this)) base.OnEnable(); }
    protected internal override void OnDisable() { batched?.Release(); base.OnDisable(); }
    protected internal override void OnCloned(Component original) => batched = null;

    internal override void Draw(IRenderer r)
    {
        if (mesh == null || sharedMaterial == null) return;
        r.DrawMesh(mesh, sharedMaterial, transform.localToWorldMatrix);
    }
}
