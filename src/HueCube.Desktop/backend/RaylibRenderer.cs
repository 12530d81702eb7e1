using System.Numerics;
using HueCube.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = HueCube.Engine.Color;
using ETexture = HueCube.Engine.Texture2D;
using EMesh = HueCube.Engine.Mesh;
using EMaterial = HueCube.Engine.Material;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace HueCube.Desktop.Backend;

/// <summary>
/// Draws the engine's frame with Raylib. World passes load the camera's matrices into rlgl, so sprites, text and
/// particles go through Raylib's batch in world units and meshes through DrawMesh; the screen pass uses window units,
/// scaled to the display's pixels.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    readonly RaylibFonts fonts;
    readonly List<Rect> clips = new();
    int worldPass;
    bool inWorld, depthOn, batchDirty;
    Matrix4x4 viewProjection;
    Vector3 cameraPosition;
    CameraView currentView;
    /// <summary>Frames ended by this renderer; the frame loop uses it to tell whether a frame was drawn at all.</summary>
    public int framesEnded { get; private set; }
    public bool frameOpen { get; private set; }
    /// <summary>Raylib window coordinates per window unit (see WindowScale); screen drawing and clips are scaled by it.</summary>
    internal float uiScale = 1f;

    /// <summary>
    /// Kept at unit length because the shaders feed the light direction straight into dot products;
    /// a longer vector would brighten lit faces.
    /// </summary>
    static readonly Vector3 lightDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));

    // The backend's caches: GPU copies of textures and meshes, one material per shader, the number shader.
    internal readonly TextureCache textures;
    internal readonly MeshCache meshes;
    internal readonly Materials materials = new();
    internal readonly NumberShader numbers = new();
    /// <summary>Each number's scale for the number grid last drawn; labels of one picture share it, so it is rarely worked out.</summary>
    readonly NumberFitTable numberFits = new();
    readonly GpuResources gpu;

    public RaylibRenderer(RaylibFonts fonts, GpuResources gpu)
    {
        this.fonts = fonts;
        this.gpu = gpu;
        textures = new TextureCache(gpu);
        meshes = new MeshCache(gpu);
    }

    /// <summary>
    /// Characters of world text laid out (and read into number grids) per frame, about 6 ms of work on a slow machine;
    /// the label that crosses it is still done, so every frame gets at least one.
    /// </summary>
    public const int WorldTextCharsPerFrame = 150_000;
    int worldTextCharsLeft = WorldTextCharsPerFrame;

    static RColor ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void BeginFrame(EColor clear)
    {
        // Glyphs that texts asked for while the frame was prepared are rasterised before anything is drawn with them.
        fonts.ApplyPending();
        BeginDrawing();
        frameOpen = true;
        worldTextCharsLeft = WorldTextCharsPerFrame;
        ClearBackground(ToRaylib(clear));
        ApplyUiScale();
        // Engine geometry comes in either winding (mirrored scales, left-handed world); draw both faces.
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        worldPass = 0;
    }

    public void FinishDrawing()
    {
        EndParts();
        if (inWorld) EndWorld();
        if (clips.Count > 0) { clips.Clear(); EndScissorMode(); }
        Rlgl.DrawRenderBatchActive();
    }

    public void EndFrame()
    {
        // Queued quads have to be drawn before culling is switched back on, or those wound the
        // other way would disappear.
        FinishDrawing();
        Rlgl.EnableBackfaceCulling();
        EndDrawing();
        frameOpen = false;
        framesEnded++;
    }

    /// <summary>Shows an empty frame when the engine drew nothing, so the window keeps answering.</summary>
    public void PresentUndrawnFrame()
    {
        BeginDrawing();
        ClearBackground(new RColor(0, 0, 0, 255));
        EndDrawing();
        framesEnded++;
    }

    /// <summary>Leaves the window showing the frame drawn last (the engine deferred this one's drawing); input still flows.</summary>
    public void KeepLastFrame() => PollInputEvents();

    // ---- world ----

    public void BeginWorld(in CameraView view)
    {
        EndParts();
        Rlgl.DrawRenderBatchActive();
        if (worldPass > 0 && view.clear)
        {
            Rlgl.ClearColor(view.background.R8, view.background.G8, view.background.B8, view.background.A8);
            Rlgl.ClearScreenBuffers();
        }
        worldPass++;
        var projection = GlMatrices.GlProjection(view.projection);
        var v = view.view;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&v);
        viewProjection = view.view * view.projection;
        currentView = view;
        Matrix4x4.Invert(view.view, out var cameraWorld);
        cameraPosition = cameraWorld.Translation;
        inWorld = true; depthOn = false; batchDirty = false;
    }

    public void EndWorld()
    {
        EndParts();
        numbers.End();
        if (!inWorld) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        EndMode3D();
        ApplyUiScale();
        inWorld = false; depthOn = false;
    }

    /// <summary>The screen pass draws in window units onto the display's pixels.</summary>
    void ApplyUiScale()
    {
        if (uiScale != 1f) Rlgl.Scalef(uiScale, uiScale, 1f);
    }

    /// <summary>Sprites, text and particles are drawn in order without depth; pending ones go out before a mesh.</summary>
    void BatchMode()
    {
        EndParts();
        numbers.End();
        if (depthOn) { Rlgl.DisableDepthTest(); depthOn = false; }
        batchDirty = true;
    }

    void MeshMode()
    {
        numbers.End();
        if (batchDirty) { Rlgl.DrawRenderBatchActive(); batchDirty = false; }
        if (!depthOn) { Rlgl.EnableDepthTest(); Rlgl.EnableDepthMask(); depthOn = true; }
    }

    public void DrawSprite(ETexture texture, Rect src, in Matrix4x4 quad, EColor tint)
    {
        if (tint.a <= 0f) return;
        BatchMode();
        var tex = textures.Get(texture);
        float u0 = src.x / texture.width, u1 = src.xMax / texture.width, v0 = src.y / texture.height, v1 = src.yMax / texture.height;
        var p00 = Vector3.Transform(Vector3.Zero, quad);
        var p10 = Vector3.Transform(Vector3.UnitX, quad);
        var p11 = Vector3.Transform(new Vector3(1, 1, 0), quad);
        var p01 = Vector3.Transform(Vector3.UnitY, quad);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p00.X, p00.Y, p00.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p10.X, p10.Y, p10.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p11.X, p11.Y, p11.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p01.X, p01.Y, p01.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawMesh(EMesh mesh, EMaterial material, in Matrix4x4 localToWorld)
    {
        EndParts();
        var gpu = meshes.Get(mesh);
        if (gpu == null) return;
        MeshMode();
        var m = materials.For(material.shader, worldPass, lightDirection, cameraPosition);
        var tex = material.mainTexture != null ? textures.Get(material.mainTexture, mesh.repeatsTexture) : materials.white;
        m.material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        m.material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.color);
        var tiling = material.mainTextureScale;
        if (m.tilingLoc >= 0) SetShaderValue(m.material.Shader, m.tilingLoc, &tiling, ShaderUniformDataType.Vec2);
        if (!mesh.cullBackFaces)
        {
            Raylib.DrawMesh(gpu.Value, m.material, GlMatrices.ToRaylib(localToWorld));
            return;
        }
        // Half the triangles of a closed surface face away; skipping them is most of a software renderer's saving.
        // A mirroring matrix turns the winding over, and with it the side to skip.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(localToWorld.GetDeterminant() < 0 ? 0 : 1);
        Raylib.DrawMesh(gpu.Value, m.material, GlMatrices.ToRaylib(localToWorld));
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
    }

    // What the last mesh-parts draw left set, so that the chunks of a model, drawn one after another with one shader
    // and one matrix, set only what differs (their colour, their texture) and a software renderer revalidates little.
    uint partsShader;
    Matrix4x4 partsMatrix;
    bool partsCulling;
    EColor partsColour;
    System.Numerics.Vector2 partsTiling;

    /// <summary>Puts back what mesh-parts draws left set, before anything else draws.</summary>
    void EndParts()
    {
        if (partsShader == 0) return;
        partsShader = 0;
        if (partsCulling)
        {
            Rlgl.SetCullFace(1);
            Rlgl.DisableBackfaceCulling();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// As <see cref="DrawMesh"/>, but only the given runs of the triangle list: what Raylib's DrawMesh does for one
    /// material map, with one element draw per run, and only what changed since the last such draw.
    /// </summary>
    public void DrawMeshParts(EMesh mesh, EMaterial material, in Matrix4x4 localToWorld, ReadOnlySpan<IndexRange> parts)
    {
        var gpu = meshes.Get(mesh);
        if (gpu == null || parts.IsEmpty) return;
        var m = materials.For(material.shader, worldPass, lightDirection, cameraPosition);
        var tex = material.mainTexture != null ? textures.Get(material.mainTexture, mesh.repeatsTexture) : materials.white;
        var shader = m.material.Shader;
        bool culling = mesh.cullBackFaces;
        if (partsShader != shader.Id || partsMatrix != localToWorld || partsCulling != culling)
        {
            EndParts();
            MeshMode();
            Rlgl.EnableShader(shader.Id);
            int* l = shader.Locs;
            var view = Rlgl.GetMatrixModelview();
            var projection = Rlgl.GetMatrixProjection();
            if (l[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(l[(int)ShaderLocationIndex.MatrixView], view);
            if (l[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(l[(int)ShaderLocationIndex.MatrixProjection], projection);
            var model = Raymath.MatrixMultiply(GlMatrices.ToRaylib(localToWorld), Rlgl.GetMatrixTransform());
            if (l[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(l[(int)ShaderLocationIndex.MatrixModel], model);
            if (l[(int)ShaderLocationIndex.MatrixNormal] != -1) Rlgl.SetUniformMatrix(l[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            Rlgl.SetUniformMatrix(l[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
            int slot = 0;
            if (l[(int)ShaderLocationIndex.MapAlbedo] != -1) Rlgl.SetUniform(l[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            if (culling)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(localToWorld.GetDeterminant() < 0 ? 0 : 1);
            }
            partsShader = shader.Id;
            partsMatrix = localToWorld;
            partsCulling = culling;
            partsColour = new EColor(-1, -1, -1, -1);
            partsTiling = new System.Numerics.Vector2(float.NaN);
        }
        var tiling = material.mainTextureScale;
        if (m.tilingLoc >= 0 && tiling != partsTiling)
        {
            Rlgl.SetUniform(m.tilingLoc, &tiling, (int)ShaderUniformDataType.Vec2, 1);
            partsTiling = tiling;
        }
        int* locs = shader.Locs;
        var c = material.color;
        if (c != partsColour && locs[(int)ShaderLocationIndex.ColorDiffuse] != -1)
        {
            // The colour as Raylib passes it: through bytes, so both paths give the same pixels.
            var colour = new Vector4(c.R8 / 255f, c.G8 / 255f, c.B8 / 255f, c.A8 / 255f);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
            partsColour = c;
        }
        // Bound every time: making the texture's copy may have bound another one meanwhile (binding it again is free).
        Rlgl.EnableTexture(tex.Id);
        if (Rlgl.EnableVertexArray(gpu.Value.VaoId))
            foreach (var part in parts) Rlgl.DrawVertexArrayElements(part.start, part.count, null);
        else Log.WarningOnce("meshparts:vao", "no vertex arrays: mesh parts are not drawn");
    }

    public void DrawParticles(ParticleSystem p)
    {
        var live = p.live;
        if (live.Length == 0) return;
        BatchMode();
        // Raylib's default texture is a single white pixel, so the particle's colour comes through
        // unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var q = ref live[i];
            // Opacity falls linearly with age: at age 1.5 of life 2 a quarter is left. A life of
            // zero or less gives 0, and the particle is skipped below.
            float fade = q.life > 0 ? Math.Clamp(1f - q.age / q.life, 0f, 1f) : 0f;
            byte a = EColor.ToByte(q.color.a * fade);
            if (a == 0) continue;
            float h = q.size / 2, rad = q.angle * Mathf.Deg2Rad;
            // c and s are the half side turned by the particle's angle, and each corner is a sum
            // or difference of them. Size 2 at angle 0 gives c = 1 and s = 0, so the corners lie
            // at plus and minus 1 around the position, in a plane of constant z.
            float c = MathF.Cos(rad) * h, s = MathF.Sin(rad) * h;
            var o = q.position;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.color.R8, q.color.G8, q.color.B8, a);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(o.X - c + s, o.Y - s - c, o.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(o.X + c + s, o.Y + s - c, o.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(o.X + c - s, o.Y + s + c, o.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(o.X - c - s, o.Y - s + c, o.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void DrawWorldText(Label label, in Matrix4x4 localToWorld, EColor color)
    {
        EndParts();
        if (color.a <= 0f) return;
        var font = fonts.Get(label.font);
        var layout = label.backendCache as TextLayout;
        if (layout == null || !layout.IsCurrent(label, font))
        {
            // Over this frame's share of text work, a label drawn before keeps its last text for a frame and a new
            // one waits: a thousand-cell picture's labels arrive over a few frames instead of in one long one.
            if (worldTextCharsLeft <= 0)
            {
                if (layout == null) return;
            }
            else
            {
                worldTextCharsLeft -= label.text.Length;
                layout = TextLayout.For(label, font);
            }
        }
        if (layout.lineCount == 0) return;
        float size = label.worldFontSize, step = label.worldLineStep;
        float ascent = size * font.baselineRatio, descent = size - ascent;
        float scale = size / font.baseSize;

        // Number grids cost one shader quad at any zoom, built from the text without drawing anything first.
        float pixelsPerUnit = PixelsPerUnit(localToWorld);
        float glyphScale = label.worldGlyphScale, middle = label.worldCellMiddle;
        bool scaled = glyphScale != 1f && step > 0 && label.font?.digitSpaces > 0;
        if (scaled) numberFits.For(font, size, step, glyphScale, middle);
        else glyphScale = 1f;
        if (step > 0 && label.font?.digitSpaces > 0 && pixelsPerUnit < LabelLayer.PixelsPerUnit)
        {
            if (!layout.gridTried) { layout.gridTried = true; layout.grid = NumberGrid.Build(layout, font, numbers, gpu); }
            if (layout.grid != null)
            {
                // Quads of the default shader still queued go out when the grid's shader section opens.
                if (depthOn) { Rlgl.DisableDepthTest(); depthOn = false; }
                if (!VisibleLocalBounds(localToWorld, out var vmin, out var vmax)) { vmin = new Vector2(float.MinValue); vmax = new Vector2(float.MaxValue); }
                layout.grid.Draw(font, size, step, localToWorld, ToRaylib(color), pixelsPerUnit, vmin.X, vmin.Y, vmax.X, vmax.Y, glyphScale, middle, numberFits);
                return;
            }
        }
        numbers.End();

        // Seen from far away the whole label is one prepared texture; up close it is live text, culled to the view.
        if (step > 0 && pixelsPerUnit < LabelLayer.PixelsPerUnit)
        {
            float wanted = LabelLayer.ResolutionFor(pixelsPerUnit);
            if (layout.layer == null || layout.layer.color != color || layout.layer.wantedPixelsPerUnit < wanted
                || layout.layer.glyphScale != glyphScale || layout.layer.cellMiddle != middle)
            {
                layout.layer?.Dispose();
                Rlgl.DrawRenderBatchActive();
                layout.layer = LabelLayer.Build(layout, font, size, step, color, wanted, gpu, glyphScale, middle, scaled ? numberFits : null);
                ReapplyWorldMatrices();
            }
            if (layout.layer != null)
            {
                BatchMode();
                layout.layer.Draw(localToWorld);
                return;
            }
        }

        int kLo = 0, kHi = layout.lineCount - 1;
        // Grown numbers reach further above and below their lines, and up to their cell's edge sideways.
        float textAscent = ascent;
        if (scaled) (ascent, descent) = ScaledNumbers.Reach(ascent, descent, middle, numberFits.largest);
        bool cullX = VisibleLocalBounds(localToWorld, out var min, out var max);
        if (cullX)
        {
            if (step > 0)
            {
                kLo = Math.Max(kLo, (int)MathF.Ceiling((min.Y - ascent) / step));
                kHi = Math.Min(kHi, (int)MathF.Floor((max.Y + descent) / step));
            }
            else if (step < 0)
            {
                kLo = Math.Max(kLo, (int)MathF.Ceiling((max.Y + descent) / step));
                kHi = Math.Min(kHi, (int)MathF.Floor((min.Y - ascent) / step));
            }
            else if (ascent < min.Y || -descent > max.Y) return;
            if (kLo > kHi) return;
        }

        BatchMode();
        // Text is laid out by Raylib in a y-down plane at its batch depth; map it onto the label's plane at z = 0.
        var toLocal = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 0, 0, 0, textAscent, 0, 1);
        var m = toLocal * localToWorld;
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&m);
        var tint = ToRaylib(color);
        float margin = scaled ? MathF.Max(size, NumberFitTable.UnitsPerCell * font.Advance(' ') * scale) * numberFits.largest : size;
        fixed (int* cps = layout.codepoints)
        fixed (float* prefix = layout.prefix)
        {
            for (int k = kLo; k <= kHi; k++)
            {
                int start = layout.lineStart[k], len = layout.lineLength[k];
                if (len == 0) continue;
                float* pre = prefix + layout.prefixStart[k];
                int i0 = 0, i1 = len;
                if (cullX)
                {
                    float lo = (min.X - margin) / scale, hi = (max.X + margin) / scale;
                    if (pre[len] < lo || pre[0] > hi) continue;
                    i0 = LowerBound(pre, len + 1, lo);
                    i0 = Math.Max(0, i0 - 1);
                    i1 = Math.Min(len, LowerBound(pre, len + 1, hi));
                    if (i1 <= i0) continue;
                }
                if (scaled) { ScaledNumbers.DrawLine(font, layout, k, i0, i1, size, step, middle, numberFits, textAscent, 1f, tint); continue; }
                DrawTextCodepoints(font.font, cps + start + i0, i1 - i0, new Vector2(pre[i0] * scale, -k * step), size, 0, tint);
            }
        }
        Rlgl.PopMatrix();
    }

    /// <summary>Framebuffer pixels covered by one local unit along x at the label's anchor.</summary>
    float PixelsPerUnit(in Matrix4x4 localToWorld)
    {
        var a = Vector4.Transform(Vector4.Transform(new Vector4(0, 0, 0, 1), localToWorld), viewProjection);
        var b = Vector4.Transform(Vector4.Transform(new Vector4(1, 0, 0, 1), localToWorld), viewProjection);
        if (MathF.Abs(a.W) < 1e-6f || MathF.Abs(b.W) < 1e-6f) return float.MaxValue;
        var d = new Vector2(b.X / b.W - a.X / a.W, b.Y / b.W - a.Y / a.W) * new Vector2(GetRenderWidth() / 2f, GetRenderHeight() / 2f);
        return d.Length();
    }

    /// <summary>Loads the current camera's matrices again after drawing into a texture reset them.</summary>
    void ReapplyWorldMatrices()
    {
        // Replaces the matrices in place without a push, so the one made in BeginWorld is still
        // the one EndMode3D pops.
        var projection = GlMatrices.GlProjection(currentView.projection);
        var v = currentView.view;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&v);
        if (depthOn) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
    }

    /// <summary>First index whose value is at least x in an ascending array.</summary>
    static int LowerBound(float* a, int n, float x)
    {
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (a[mid] < x) lo = mid + 1; else hi = mid;
        }
        // Equals n when every value is below x: for 0, 10, 20 the result is 1 for x = 10 and 3 for
        // x = 25.
        return lo;
    }

    /// <summary>Bounds of the visible part of the local z = 0 plane, or false when it cannot be worked out (viewed edge-on).</summary>
    bool VisibleLocalBounds(in Matrix4x4 localToWorld, out Vector2 min, out Vector2 max)
    {
        // Starts inverted so the first corner sets both. After a false return the values may be
        // half filled and must not be used.
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        if (!Matrix4x4.Invert(localToWorld * viewProjection, out var clipToLocal)) return false;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -1 : 1, y = (i & 2) == 0 ? -1 : 1;
            // Depth 0 and 1 give the near and far ends of the line of sight through this window
            // corner, taken back into label space.
            var a = Vector4.Transform(new Vector4(x, y, 0, 1), clipToLocal);
            var b = Vector4.Transform(new Vector4(x, y, 1, 1), clipToLocal);
            if (MathF.Abs(a.W) < 1e-9f || MathF.Abs(b.W) < 1e-9f) return false;
            var pa = new Vector3(a.X, a.Y, a.Z) / a.W;
            var pb = new Vector3(b.X, b.Y, b.Z) / b.W;
            float dz = pa.Z - pb.Z;
            if (MathF.Abs(dz) < 1e-9f) return false;
            // Fraction of the way from near to far at which the line meets z = 0: pa.Z = 4 and
            // pb.Z = -6 give 0.4. Outside 0 to 1 this corner does not see the plane within the
            // view depth, so no bounds are reported and callers skip culling.
            float t = pa.Z / dz;
            if (t < 0 || t > 1) return false;
            var p = pa + (pb - pa) * t;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return true;
    }

    // ---- screen ----

    public void DrawScreenImage(ETexture? texture, Rect src, Vector2 centre, Vector2 size, float rotationDegrees, EColor tint,
        FillMethod fill, float fillAmount, Vector4 border, float borderScale)
    {
        if (tint.a <= 0f || size.X <= 0 || size.Y <= 0 || fillAmount <= 0f) return;
        uint id;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (texture != null)
        {
            id = textures.Get(texture).Id;
            if (src.width > 0 && src.height > 0)
            {
                u0 = src.x / texture.width; u1 = src.xMax / texture.width;
                v0 = src.y / texture.height; v1 = src.yMax / texture.height;
            }
        }
        else id = Rlgl.GetTextureIdDefault();

        float rad = rotationDegrees * Mathf.Deg2Rad;
        var q = new Quad(centre, MathF.Cos(rad), MathF.Sin(rad), size, u0, v0, u1, v1, tint);
        float hw = size.X / 2, hh = size.Y / 2;
        Rlgl.SetTexture(id);
        if (border != Vector4.Zero && fillAmount >= 1f && texture != null)
            DrawSliced(q, texture, src, border * borderScale, border, size.X, size.Y);
        else if (fillAmount >= 1f)
            q.Rect(-hw, -hh, hw, hh);
        else if (fill == FillMethod.Horizontal)
            q.Rect(-hw, -hh, -hw + size.X * fillAmount, hh);
        else if (fill == FillMethod.Vertical)
            q.Rect(-hw, hh - size.Y * fillAmount, hw, hh);
        else
            DrawRadial(q, hw, hh, fillAmount);
        Rlgl.SetTexture(0);
    }

    /// <summary>Corners in the image's own pixels around its centre, y down; texture v counts from the bottom.</summary>
    readonly struct Quad(Vector2 centre, float cos, float sin, Vector2 size, float u0, float v0, float u1, float v1, EColor tint)
    {
        /// <summary>
        /// With y pointing down, a positive angle turns clockwise: at 90 degrees the point (1, 0)
        /// moves to (0, 1), below the centre.
        /// </summary>
        Vector2 Screen(float x, float y) => new(centre.X + x * cos - y * sin, centre.Y + x * sin + y * cos);
        float U(float x) => u0 + (x / size.X + 0.5f) * (u1 - u0);
        /// <summary>
        /// The top edge, y = -height / 2, gets v1 and the bottom edge gets v0.
        /// </summary>
        float V(float y) => v1 - (y / size.Y + 0.5f) * (v1 - v0);

        public void Vertex(float x, float y)
        {
            var p = Screen(x, y);
            Rlgl.TexCoord2f(U(x), V(y));
            Rlgl.Vertex2f(p.X, p.Y);
        }

        /// <summary>
        /// Takes explicit texture coordinates, for slices where they do not run evenly across the
        /// whole image as U and V assume.
        /// </summary>
        public void VertexUv(float x, float y, float u, float v)
        {
            var p = Screen(x, y);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }

        public void Begin(DrawMode mode, int vertices)
        {
            Rlgl.CheckRenderBatchLimit(vertices);
            Rlgl.Begin(mode);
            Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        }

        public void Rect(float x0, float y0, float x1, float y1)
        {
            Begin(DrawMode.Quads, 4);
            Vertex(x0, y0); Vertex(x0, y1); Vertex(x1, y1); Vertex(x1, y0);
            Rlgl.End();
        }

        public void RectUv(float x0, float y0, float x1, float y1, float ua, float va, float ub, float vb)
        {
            Begin(DrawMode.Quads, 4);
            VertexUv(x0, y0, ua, va); VertexUv(x0, y1, ua, vb); VertexUv(x1, y1, ub, vb); VertexUv(x1, y0, ub, va);
            Rlgl.End();
        }
    }

    /// <summary>Nine-slice: corners keep their size, edges stretch one way, the middle both ways.</summary>
    static void DrawSliced(in Quad q, ETexture texture, Rect src, Vector4 px, Vector4 spritePx, float w, float h)
    {
        // Borders are ordered left, bottom, right, top. px holds their drawn size and spritePx
        // their size in texture pixels, so a border scale changes the corners on screen but not
        // the part of the texture they show.
        float l = px.X, b = px.Y, r = px.Z, t = px.W;
        // Borders too large for the image shrink in proportion: 30 + 30 in a width of 40 become 20
        // each, leaving an empty middle column that the loop skips.
        if (l + r > w && l + r > 0) { float k = w / (l + r); l *= k; r *= k; }
        if (b + t > h && b + t > 0) { float k = h / (b + t); b *= k; t *= k; }
        if (src.width <= 0 || src.height <= 0) src = new Rect(0, 0, texture.width, texture.height);
        float tw = texture.width, th = texture.height;
        Span<float> xs = stackalloc float[] { -w / 2, -w / 2 + l, w / 2 - r, w / 2 };
        Span<float> ys = stackalloc float[] { -h / 2, -h / 2 + t, h / 2 - b, h / 2 };
        Span<float> us = stackalloc float[] { src.x / tw, (src.x + spritePx.X) / tw, (src.xMax - spritePx.Z) / tw, src.xMax / tw };
        // Listed from the top edge down to match ys, so it starts at yMax because v counts
        // upwards.
        Span<float> vs = stackalloc float[] { src.yMax / th, (src.yMax - spritePx.W) / th, (src.y + spritePx.Y) / th, src.y / th };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row]) continue;
                q.RectUv(xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1]);
            }
    }

    /// <summary>A clockwise sweep from twelve o'clock covering the given fraction of a full turn.</summary>
    static void DrawRadial(in Quad q, float hw, float hh, float amount)
    {
        float end = amount * MathF.Tau;
        // Angle from twelve o'clock to the top right corner, 45 degrees for a square. The tables
        // list top centre, the four corners clockwise and top centre again, so each pair of
        // neighbours spans a triangle with the centre.
        float alpha = MathF.Atan2(hw, hh);
        Span<float> angles = stackalloc float[] { 0, alpha, MathF.PI - alpha, MathF.PI + alpha, MathF.Tau - alpha, MathF.Tau };
        Span<Vector2> points = stackalloc Vector2[] { new(0, -hh), new(hw, -hh), new(hw, hh), new(-hw, hh), new(-hw, -hh), new(0, -hh) };
        for (int i = 0; i < 5 && angles[i] < end; i++)
        {
            var a = points[i];
            Vector2 b;
            if (angles[i + 1] <= end) b = points[i + 1];
            else
            {
                // The sweep ends inside this segment, so its direction is extended to the nearest
                // image edge. For a square at amount 0.25 the first triangle reaches the corner,
                // and the second stops at (hw, 0), the middle of the right edge.
                var d = new Vector2(MathF.Sin(end), -MathF.Cos(end));
                float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
                float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
                b = d * MathF.Min(tx, ty);
            }
            // A quad with a repeated corner: rlgl drops the texture when the draw mode changes to triangles.
            q.Begin(DrawMode.Quads, 4);
            q.Vertex(0, 0); q.Vertex(a.X, a.Y); q.Vertex(b.X, b.Y); q.Vertex(b.X, b.Y);
            Rlgl.End();
        }
    }

    public void DrawScreenText(Label label, Vector2 topLeft, float pixelSize, float boxWidth, EColor color)
    {
        if (color.a <= 0f || pixelSize <= 0) return;
        var font = fonts.Get(label.font);
        var layout = TextLayout.For(label, font);
        float lineHeight = pixelSize * label.lineSpacing;
        float screenH = GetScreenHeight() / uiScale;
        var tint = ToRaylib(color);
        var text = label.text.AsSpan();
        fixed (int* cps = layout.codepoints)
        {
            for (int k = 0; k < layout.lineCount; k++)
            {
                float y = topLeft.Y + k * lineHeight;
                if (y > screenH || y + pixelSize < 0) continue;
                int len = layout.lineLength[k];
                if (len == 0) continue;
                var chars = text.Slice(layout.charStart[k], layout.charLength[k]);
                float x = topLeft.X + label.LineOffset(chars, pixelSize, boxWidth);
                DrawTextCodepoints(font.font, cps + layout.lineStart[k], len, new Vector2(x, y), pixelSize, 0, tint);
            }
        }
    }

    public void PushClip(Rect screen)
    {
        if (clips.Count > 0)
        {
            var o = clips[^1];
            float x0 = MathF.Max(o.x, screen.x), y0 = MathF.Max(o.y, screen.y);
            float x1 = MathF.Min(o.xMax, screen.xMax), y1 = MathF.Min(o.yMax, screen.yMax);
            // Clips that do not overlap give a size of 0 rather than a negative one. An outer clip
            // of 0 to 100 with an inner one of 80 to 150 leaves 80 to 100.
            screen = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        clips.Add(screen);
        Scissor(screen);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        // The entry below already includes its own parents, so applying it restores the earlier
        // scissor without recomputing anything.
        if (clips.Count > 0) Scissor(clips[^1]);
        else EndScissorMode();
    }

    void Scissor(Rect r)
    {
        // The clip is in window units; the scissor in Raylib's window coordinates.
        float k = uiScale;
        int x = (int)MathF.Floor(r.x * k), y = (int)MathF.Floor(r.y * k);
        int w = (int)MathF.Ceiling(r.xMax * k) - x, h = (int)MathF.Ceiling(r.yMax * k) - y;
        BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }
}
