using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// Passes every drawing call on to the backend's renderer and, on the way, gives the textures and meshes drawn to the
/// scene of the object drawing them when nobody owns them yet, whatever component draws (sprites, meshes, batches, UI).
/// </summary>
internal sealed class ClaimingRenderer : IRenderer
{
    public IRenderer inner = null!;
    /// <summary>The object whose drawing is under way.</summary>
    public GameObject? user;

    void Claim(BackendAsset? asset)
    {
        if (asset != null && asset.ownerObject == null && user != null) asset.ClaimFor(user);
    }

    public void BeginFrame(Color clear) => inner.BeginFrame(clear);
    public void BeginWorld(in CameraView view) => inner.BeginWorld(view);

    public void DrawSprite(Texture2D texture, Rect sourcePixels, in Matrix4x4 unitQuadToWorld, Color tint)
    {
        Claim(texture);
        inner.DrawSprite(texture, sourcePixels, unitQuadToWorld, tint);
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld)
    {
        Claim(mesh);
        Claim(material.mainTexture);
        inner.DrawMesh(mesh, material, localToWorld);
    }

    public void DrawMeshParts(Mesh mesh, Material material, in Matrix4x4 localToWorld, ReadOnlySpan<IndexRange> parts)
    {
        Claim(mesh);
        Claim(material.mainTexture);
        inner.DrawMeshParts(mesh, material, localToWorld, parts);
    }

    public void DrawWorldText(Label label, in Matrix4x4 localToWorld, Color color) => inner.DrawWorldText(label, localToWorld, color);
    public void DrawParticles(ParticleSystem particles) => inner.DrawParticles(particles);
    public void EndWorld() => inner.EndWorld();

    public void DrawScreenImage(Texture2D? texture, Rect sourcePixels, Vector2 centre, Vector2 size, float rotationDegrees, Color tint,
        FillMethod fill, float fillAmount, Vector4 border, float borderScale)
    {
        Claim(texture);
        inner.DrawScreenImage(texture, sourcePixels, centre, size, rotationDegrees, tint, fill, fillAmount, border, borderScale);
    }

    public void DrawScreenText(Label label, Vector2 topLeft, float pixelSize, float boxWidth, Color color) =>
        inner.DrawScreenText(label, topLeft, pixelSize, boxWidth, color);
    public void PushClip(Rect screen) => inner.PushClip(screen);
    public void PopClip() => inner.PopClip();
    public void FinishDrawing() => inner.FinishDrawing();
    public void EndFrame() => inner.EndFrame();
}
