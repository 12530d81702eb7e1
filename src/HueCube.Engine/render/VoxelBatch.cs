using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// Draws the cubes under its object (a voxel model's root) in a few meshes instead of one draw per cube. Each cube
/// stays an ordinary object with a <see cref="MeshRenderer"/>; the batch takes over its drawing while the cube sits at
/// rest on the model's grid. Only faces that no neighbouring cube covers are built, one set of chunks per material,
/// in the root's local space, so turning the model costs nothing. A chunk holds the cubes of one material in one block
/// of <see cref="chunkSide"/> cells a side, its faces sorted by the way they face: a frame draws only the chunks in view
/// and of those only the faces turned towards the camera, so a software renderer shades about half the vertices.
/// A cube that changes material moves between two chunks and only those are rebuilt; a cube whose transform leaves its
/// rest value (a pop animation) is drawn on its own until it is back. Nothing is scanned per frame: renderers and transforms report their changes.
/// The grid is taken from the first cube placed (its box in the root's space is one cell); a cube's mesh is read when
/// it is placed, so set it in the frame the cube is made. Cubes are placed relative to the root through their own
/// transforms; moving a colour group as a whole is not watched.
/// </summary>
public sealed class VoxelBatch : WorldRenderer
{
    /// <summary>24 vertices per cube at most; a chunk must stay within 16-bit indices.</summary>
    public const int CubeLimitPerChunk = 65535 / 24;

    /// <summary>Cubes per chunk; smaller chunks rebuild faster, larger ones draw in fewer calls (each draw costs a software
    /// renderer about as much as a few hundred triangles). With faces merged, a chunk of a surface keeps its arrays small.</summary>
    public int maxCubesPerChunk = 2048;

    /// <summary>Cells a side of the block a chunk covers: small enough for whole chunks to fall outside a zoomed-in view
    /// or to face away, large enough to keep the draws of a large model in the hundreds.</summary>
    public int chunkSide = 32;

    /// <summary>Time a frame's flush may spend rebuilding chunks; the rest are rebuilt in the next frames, so a model that
    /// is being built or a long fill never makes one long frame. Queries (<see cref="ChunkOf"/>) rebuild everything.</summary>
    public double rebuildBudgetMs = 4;

    readonly List<Cube> queue = new();
    readonly List<VoxelChunk> chunkList = new();
    readonly Dictionary<ChunkKey, List<VoxelChunk>> chunksByBlock = new();
    readonly List<VoxelChunk> dirty = new();
    CellGrid grid = new();
    bool dismissed;
    readonly List<MeshRenderer> adoptScratch = new();

    // The grid, taken from the first cube placed: its mesh, its rest transform and the box it fills.
    bool hasFrame, frameIsGrid;
    Vector3 frameMeshMin, frameMeshMax;
    readonly Dictionary<Mesh, (Vector3 min, Vector3 max)> meshBoxes = new(ReferenceEqualityComparer.Instance);
    Matrix4x4 restLinear;
    Vector3 origin, cellSize, boxOffset;
    float linearTolerance;

    public int cubeCount { get; private set; }
    /// <summary>Cubes currently drawn on their own (animated, off the grid, or of another shape).</summary>
    public int soloCount { get; private set; }
    public IReadOnlyList<VoxelChunk> chunks => chunkList;
    public int faceCount { get { int n = 0; foreach (var c in chunkList) n += c.faceCount; return n; } }
    /// <summary>Size of one grid cell in the root's space, once the first cube has been placed.</summary>
    public Vector3 cell => cellSize;

    /// <summary>The chunk that draws a renderer's cube, or null when the batch does not draw it.</summary>
    public VoxelChunk? ChunkOf(MeshRenderer r) { Flush(); return !dismissed && r.batched?.batch == this ? r.batched.chunk : null; }
    public bool IsSolo(MeshRenderer r) { Flush(); return !dismissed && r.batched?.batch == this && r.batched.solo; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (dismissed) return;
        // Cubes that were there before the batch came.
        adoptScratch.Clear();
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>()) if (r.effective && r.batched == null) adoptScratch.Add(r);
        foreach (var r in adoptScratch) { runtime.worldRenderers.Remove(r); Adopt(r); }
        adoptScratch.Clear();
        if (sealRequested && enclosed == null && sealing == null) SealInterior();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        ReleaseAll();
    }

    protected internal override void OnDestroy() => ReleaseAll();

    protected internal override void LateUpdate() => Flush(holdRebuilds ? -1 : rebuildBudgetMs);

    /// <summary>
    /// While set, frames place the cubes reported but rebuild no chunk (queries still do): a model being built a slice
    /// a frame would otherwise rebuild its chunks again every time a slice adds to them.
    /// </summary>
    public bool holdRebuilds;

    /// <summary>While set, the chunks are kept up to date but not drawn (a model still being built).</summary>
    public bool hidden;

    /// <summary>
    /// Chunks drawn for the first time in one frame, each one a mesh going to the GPU; the others come in the next
    /// frames, so a large model shown at once after its build arrives over a few frames instead of in one long one.
    /// </summary>
    public int firstDrawsPerFrame = 48;

    internal override void Draw(IRenderer r)
    {
        Flush(holdRebuilds ? -1 : rebuildBudgetMs);
        if (hidden || offFrame != null) return;
        var m = transform.localToWorldMatrix;
        var view = runtime.drawingView;
        var seen = new ViewOfRoot(m, view.view, view.projection, view.orthographic);
        Span<IndexRange> parts = stackalloc IndexRange[6];
        int firsts = 0;
        drawnIndices = 0;
        drawnChunks = 0;
        for (int i = 0; i < chunkList.Count; i++)
        {
            var c = chunkList[i];
            if (c.faceCount == 0) continue;
            if (!seen.MayShow(c.boxMin, c.boxMax)) continue;
            int n = FacingParts(c, seen, parts);
            if (n == 0) continue;
            if (!c.drawn)
            {
                if (firsts >= firstDrawsPerFrame) continue;
                firsts++;
                c.drawn = true;
            }
            for (int k = 0; k < n; k++) drawnIndices += parts[k].count;
            drawnChunks++;
            if (n == 1 && parts[0].count == c.quadCount * 6) r.DrawMesh(c.mesh, c.material, m);
            else r.DrawMeshParts(c.mesh, c.material, m, parts[..n]);
        }
    }

    /// <summary>Triangle indices the last frame drew, after leaving out chunks out of view and faces turned away.</summary>
    public int drawnIndices { get; private set; }
    /// <summary>Chunks the last frame drew (one draw each, of one or more runs).</summary>
    public int drawnChunks { get; private set; }

    /// <summary>
    /// The runs of a chunk's faces that may face the camera, neighbouring runs joined. A face is seen only from the
    /// outer side of its plane, so a camera on the inner side of the innermost of a direction's planes sees none of
    /// that direction's faces.
    /// </summary>
    static int FacingParts(VoxelChunk c, in ViewOfRoot v, Span<IndexRange> parts)
    {
        int n = 0;
        for (int d = 0; d < 6; d++)
        {
            int count = c.rangeCount[d];
            if (count == 0 || !v.MaySeeFaces(d, c.facePlane[d])) continue;
            int start = c.rangeStart[d];
            if (n > 0 && parts[n - 1].start + parts[n - 1].count == start) parts[n - 1] = new IndexRange(parts[n - 1].start, parts[n - 1].count + count);
            else parts[n++] = new IndexRange(start, count);
        }
        return n;
    }

    /// <summary>The camera seen from the root's space: where it stands (or which way it looks), and the view's sides.</summary>
    readonly struct ViewOfRoot
    {
        readonly Matrix4x4 toClip;
        readonly Vector3 eye, towardsEye;
        readonly bool orthographic, valid;

        public ViewOfRoot(in Matrix4x4 rootToWorld, in Matrix4x4 view, in Matrix4x4 projection, bool orthographic)
        {
            var rootToView = rootToWorld * view;
            toClip = rootToView * projection;
            this.orthographic = orthographic;
            valid = Matrix4x4.Invert(rootToView, out var viewToRoot) && projection != default;
            eye = viewToRoot.Translation;
            // The view looks along +z; faces turned towards -z of it face an orthographic camera.
            towardsEye = -Vector3.TransformNormal(Vector3.UnitZ, viewToRoot);
        }

        /// <summary>False only when the box lies wholly outside a side of the view (or behind it).</summary>
        public bool MayShow(Vector3 min, Vector3 max)
        {
            if (!valid) return true;
            // Planes of clip space as rows of the matrix: x ≥ -w, x ≤ w, y ≥ -w, y ≤ w, z ≥ 0.
            return Inside(min, max, toClip.M14 + toClip.M11, toClip.M24 + toClip.M21, toClip.M34 + toClip.M31, toClip.M44 + toClip.M41)
                && Inside(min, max, toClip.M14 - toClip.M11, toClip.M24 - toClip.M21, toClip.M34 - toClip.M31, toClip.M44 - toClip.M41)
                && Inside(min, max, toClip.M14 + toClip.M12, toClip.M24 + toClip.M22, toClip.M34 + toClip.M32, toClip.M44 + toClip.M42)
                && Inside(min, max, toClip.M14 - toClip.M12, toClip.M24 - toClip.M22, toClip.M34 - toClip.M32, toClip.M44 - toClip.M42)
                && Inside(min, max, toClip.M13, toClip.M23, toClip.M33, toClip.M43);
        }

        /// <summary>Whether the box's corner farthest along the plane's normal is on its inner side.</summary>
        static bool Inside(Vector3 min, Vector3 max, float a, float b, float c, float d) =>
            a * (a >= 0 ? max.X : min.X) + b * (b >= 0 ? max.Y : min.Y) + c * (c >= 0 ? max.Z : min.Z) + d >= 0;

        /// <summary>
        /// Whether any face of direction <paramref name="d"/> may face the camera, given the plane of those faces
        /// nearest the inner side (the lowest of +x faces, the highest of -x faces): a face is seen only from beyond it.
        /// </summary>
        public bool MaySeeFaces(int d, float nearestPlane)
        {
            if (!valid) return true;
            int axis = d >> 1;
            bool positive = (d & 1) == 0;
            if (orthographic)
            {
                float t = towardsEye[axis];
                return positive ? t > 0 : t < 0;
            }
            float e = eye[axis];
            return positive ? e > nearestPlane : e < nearestPlane;
        }
    }

    /// <summary>Called by a mesh renderer when it becomes active: the nearest batch above it takes it.</summary>
    internal static bool TryAdopt(MeshRenderer r)
    {
        for (var p = r.gameObject.parent; p != null; p = p.parent)
        {
            var b = p.GetComponent<VoxelBatch>();
            if (b != null && b.effective && !b.dismissed) { b.Adopt(r); return true; }
        }
        return false;
    }

    void Adopt(MeshRenderer r)
    {
        var cube = new Cube(this, r);
        r.batched = cube;
        r.transform.watcher = cube;
        cubeCount++;
        Enqueue(cube);
    }

    void Enqueue(Cube c)
    {
        if (c.queued || c.released || dismissed) return;
        c.queued = true;
        queue.Add(c);
    }

    /// <summary>True once <see cref="Dismiss"/> has let go of the model.</summary>
    public bool isDismissed => dismissed;

    /// <summary>
    /// Lets go of every cube at once for a model that is about to go: nothing of it is drawn any more, the chunks and
    /// their meshes on the GPU are freed, and cubes destroyed afterwards cost the batch nothing. The cubes are not handed
    /// back to their renderers, so they stay undrawn; the batch takes no cube again.
    /// </summary>
    public void Dismiss()
    {
        if (dismissed) return;
        if (offFrame != null) FinishOffFrame(wait: true);
        // The cubes keep pointing here, and every word from them is dropped from now on: going through a model of
        // 250,000 cubes to unhook each took a frame of 60 ms. Only those drawn on their own are taken off the screen.
        dismissed = true;
        foreach (var c in soloCubes) runtime.worldRenderers.Remove(c.renderer);
        soloCubes.Clear();
        queue.Clear();
        dirty.Clear();
        foreach (var ch in chunkList)
        {
            ch.Clear();
            ch.mesh.ReleaseBackendCopy(runtime.backend);
        }
        chunkList.Clear();
        chunksByBlock.Clear();
        grid = new CellGrid();
        enclosed = null; sealing = null; sealRequested = false;
        fillAhead = null; positionsAhead = null;
        cubeCount = 0;
        soloCount = 0;
        hasFrame = false;
        meshBoxes.Clear();
    }

    /// <summary>Hands every cube back to its own renderer.</summary>
    void ReleaseAll()
    {
        if (offFrame != null) FinishOffFrame(wait: true);
        if (dismissed) return;
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.batched?.batch == this)
            {
                Remove(r.batched);
                if (r.effective) runtime.worldRenderers.Add(r);
            }
        queue.Clear();
        dirty.Clear();
        foreach (var c in chunkList) c.Clear();
    }

    void Remove(Cube c)
    {
        if (c.released || dismissed) return;
        // A cube leaving (the screen left while it opens) must not change a chunk a worker is building.
        if (offFrame != null) FinishOffFrame(wait: true);
        c.released = true;
        Unseal();
        TakeOutOfChunk(c);
        ClearCell(c);
        SetSolo(c, false);
        c.renderer.batched = null;
        if (c.renderer.transform.watcher == c) c.renderer.transform.watcher = null;
        if (--cubeCount == 0) { hasFrame = false; meshBoxes.Clear(); }
    }

    // ---- enclosed space ----

    EnclosedSpace? enclosed;
    Task<EnclosedSpace?>? sealing;
    bool sealStale, sealRequested;
    // A fill started before the cubes were placed (PrepareInterior), and the positions it waits for the grid to read.
    Task<EnclosedSpace?>? fillAhead;
    IEnumerable<Vector3>? positionsAhead;

    /// <summary>A face shows when no cube covers it and the empty cell before it is not shut in by the model.</summary>
    bool Exposed(int x, int y, int z) => grid.Get(x, y, z) == null && (enclosed == null || !enclosed.Enclosed(x, y, z));

    /// <summary>
    /// Leaves out, from now on, the faces turned towards empty space the model shuts in (the inside of a hollow model):
    /// no camera outside the model sees them. For a model whose cubes stay where they are; removing a cube brings every
    /// face back. Cubes may still change material, and a cube leaving its cell for a while (a pop) leaves no hole.
    /// </summary>
    public void SealInterior()
    {
        // A model built before the batch is switched on is sealed once it has taken the cubes.
        sealRequested = true;
        if (!effective || dismissed) return;
        Flush(-1);
        sealing = null;
        ApplySeal(Task.FromResult(EnclosedSpace.ForCells(OccupiedCells())?.Fill()));
    }

    /// <summary>As <see cref="SealInterior"/>, the fill running off the frame; a later frame applies it
    /// (<see cref="sealingInterior"/> is set until then). A fill made ahead (<see cref="PrepareInterior"/>) is used when
    /// the cubes fill the cells it was made for; otherwise the fill is made afresh.</summary>
    public void BeginSealInterior()
    {
        Flush(-1);
        var cells = OccupiedCells();
        sealStale = false;
        var ahead = fillAhead;
        fillAhead = null; positionsAhead = null;
        sealing = Task.Run(() =>
        {
            var space = MatchedFill(ahead, cells);
            filledAhead = space != null;
            return space ?? EnclosedSpace.ForCells(cells)?.Fill();
        });
    }

    /// <summary>
    /// Starts the fill of the model's inside off the frame while its cubes are still being placed, from the positions
    /// (in the root's space) that they are going to take, read on a worker: the fill of a big model takes about as long
    /// as placing a fifth of its cubes. It starts once the first cube has set the grid; <paramref name="count"/> is how many
    /// positions there are.
    /// </summary>
    public void PrepareInterior(IEnumerable<Vector3> positions, int count)
    {
        fillAhead = null;
        positionsAhead = positions;
        positionsAheadCount = count;
        if (hasFrame) StartFillAhead();
    }

    int positionsAheadCount;

    void StartFillAhead()
    {
        var positions = positionsAhead!;
        positionsAhead = null;
        var (o, size, count) = (origin, cellSize, positionsAheadCount);
        fillAhead = Task.Run(() =>
        {
            // Sized at once: grown a doubling at a time, a big model's list would leave megabytes behind.
            var cells = new List<(int, int, int)>(count);
            foreach (var p in positions)
                if (CellOf(p, o, size, out int x, out int y, out int z)) cells.Add((x, y, z));
            return EnclosedSpace.ForCells(cells)?.Fill();
        });
    }

    /// <summary>The fill made ahead, when it was made for exactly these cells (moved as a whole); else null.</summary>
    EnclosedSpace? MatchedFill(Task<EnclosedSpace?>? ahead, List<(int x, int y, int z)> cells)
    {
        if (ahead == null) return null;
        try
        {
            var space = ahead.GetAwaiter().GetResult();
            if (space != null && space.MoveOnto(cells)) return space;
            Log.Info($"voxelbatch: the cubes of \"{gameObject.name}\" fill other cells than the fill made ahead; filling again");
        }
        catch (Exception e) { Log.Warning($"voxelbatch: the fill made ahead failed ({e.GetBaseException().Message}); filling again"); }
        return null;
    }

    /// <summary>Whether the last fill applied was the one made ahead of the placing.</summary>
    public bool filledAhead { get; private set; }

    /// <summary>A fill started by <see cref="BeginSealInterior"/> has not been applied yet.</summary>
    public bool sealingInterior => sealing != null;

    /// <summary>Whether faces towards shut-in space are being left out.</summary>
    public bool interiorSealed => enclosed != null;

    List<(int x, int y, int z)> OccupiedCells()
    {
        var cells = new List<(int, int, int)>(cubeCount);
        foreach (var ch in chunkList)
            foreach (var c in ch.cubes)
                if (c.hasCell) cells.Add((c.x, c.y, c.z));
        return cells;
    }

    void ApplySeal(Task<EnclosedSpace?> done)
    {
        sealing = null;
        if (sealStale) { sealStale = false; return; }
        if (done.IsFaulted)
        {
            Log.Error($"voxelbatch: the fill of \"{gameObject.name}\"'s inside failed, every face is kept: {done.Exception?.GetBaseException().Message}");
            return;
        }
        enclosed = done.Result;
        if (enclosed != null) MarkAllDirty();
    }

    void Unseal()
    {
        if (sealing != null) sealStale = true;
        if (enclosed == null) return;
        enclosed = null;
        MarkAllDirty();
    }

    void MarkAllDirty() { foreach (var ch in chunkList) if (ch.cubes.Count > 0) MarkDirty(ch); }

    /// <summary>
    /// Places the cubes reported since the last frame now, rebuilding no chunk: a model being built calls this within
    /// its own time budget, so placing its cubes does not add to the frame after the budget is spent.
    /// </summary>
    public void PlaceReportedCubes() => Flush(-1);

    /// <summary>Chunks changed and not rebuilt yet.</summary>
    public int dirtyChunkCount => dirty.Count;

    /// <summary>Applies every reported change, then rebuilds the chunks they touched, at least one and the rest while
    /// the budget lasts; a negative budget rebuilds none.</summary>
    void Flush(double budgetMs = double.PositiveInfinity)
    {
        if (offFrame != null && !FinishOffFrame(wait: budgetMs == double.PositiveInfinity)) return;
        if (sealing is { IsCompleted: true } done) ApplySeal(done);
        if (queue.Count > 0)
        {
            placingParent = null;
            for (int i = 0; i < queue.Count; i++)
            {
                var c = queue[i];
                c.queued = false;
                if (!c.released) Place(c);
            }
            placingParent = null;
            queue.Clear();
        }
        if (dirty.Count > 0 && budgetMs >= 0)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            int built = 0;
            while (built < dirty.Count)
            {
                if (built > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
                Build(dirty[built++]);
            }
            if (built == dirty.Count) dirty.Clear();
            else dirty.RemoveRange(0, built);
        }
    }

    // ---- building every chunk off the frame ----

    Task? offFrame;
    VoxelChunk[] offFrameChunks = Array.Empty<VoxelChunk>();

    /// <summary>
    /// Builds every chunk that waits for a build at once, on workers, while frames go on: for a model made hidden whose
    /// chunks would otherwise take many frames' budgets. Until it is done (<see cref="buildingOffFrame"/>) frames neither
    /// place reported cubes nor draw the batch; a query waits for it.
    /// </summary>
    public void BeginBuildOffFrame()
    {
        Flush(-1);
        if (dirty.Count == 0) return;
        var chunks = offFrameChunks = dirty.ToArray();
        dirty.Clear();
        offFrame = Task.Run(() => Parallel.ForEach(chunks, () => new FaceScratch(),
            (ch, _, mine) => { Build(ch, mine); return mine; }, _ => { }));
    }

    /// <summary>A build started by <see cref="BeginBuildOffFrame"/> is still running.</summary>
    public bool buildingOffFrame => offFrame != null && !offFrame.IsCompleted;

    /// <summary>Takes in the build made off the frame once it is done (or, asked to wait, when it is); false while it runs.</summary>
    bool FinishOffFrame(bool wait)
    {
        var task = offFrame!;
        if (!task.IsCompleted && !wait) return false;
        try { task.Wait(); }
        catch (Exception e)
        {
            // The chunks are built again on the frame, a budget at a time.
            Log.Error($"voxelbatch: building the chunks of \"{gameObject.name}\" off the frame failed: {e.GetBaseException().Message}");
            foreach (var ch in offFrameChunks) { ch.dirty = false; MarkDirty(ch); }
        }
        offFrame = null;
        offFrameChunks = Array.Empty<VoxelChunk>();
        return true;
    }

    void Place(Cube c)
    {
        var r = c.renderer;
        if (!RelativeToRoot(r.transform, out var m))
        {
            // Moved out from under the model: it draws itself again.
            Remove(c);
            if (r.effective) runtime.worldRenderers.Add(r);
            return;
        }
        bool drawable = r.mesh != null && r.sharedMaterial != null;
        if (!hasFrame && drawable) SetFrame(m, r.mesh!);

        int x = 0, y = 0, z = 0;
        bool onGrid = drawable && frameIsGrid && SameShape(r.mesh!) && CellOf(m.Translation, out x, out y, out z);
        bool atRest = onGrid && SameLinear(m, restLinear);
        // A cube popping larger than its cell still hides its neighbours' faces; one shrinking does not.
        bool occupies = onGrid && (atRest || NotSmallerThanRest(m));
        if (occupies) SetCell(c, x, y, z); else ClearCell(c);

        if (atRest) { SetSolo(c, false); PutInChunk(c, r.sharedMaterial!); }
        else { TakeOutOfChunk(c); SetSolo(c, drawable); }
    }

    bool RelativeToRoot(Transform t, out Matrix4x4 m)
    {
        m = t.localMatrix;
        var parent = t.parent;
        if (parent == null) return false;
        if (parent == transform) return true;
        // A model's cubes come in long runs of one colour group: its way to the root is worked out once a run.
        if (parent != placingParent)
        {
            if (!ParentToRoot(parent, out placingParentToRoot)) return false;
            placingParent = parent;
        }
        m *= placingParentToRoot;
        return true;
    }

    bool ParentToRoot(Transform parent, out Matrix4x4 m)
    {
        var root = transform;
        m = parent.localMatrix;
        for (var p = parent.parent; p != null; p = p.parent)
        {
            if (p == root) return true;
            m *= p.localMatrix;
        }
        return false;
    }

    // The parent last placed under and its matrix to the root, good for one pass over the reported cubes.
    Transform? placingParent;
    Matrix4x4 placingParentToRoot;

    void SetFrame(in Matrix4x4 m, Mesh mesh)
    {
        hasFrame = true;
        restLinear = m with { M41 = 0, M42 = 0, M43 = 0 };
        float largest = 0;
        for (int i = 0; i < 16; i++) largest = MathF.Max(largest, MathF.Abs(restLinear[i / 4, i % 4]));
        linearTolerance = largest * 1e-4f;

        var (min, max) = MeshBox(mesh);
        frameMeshMin = min; frameMeshMax = max;
        // The box the cube fills, in the root's space, and where its centre sits from the cube's position.
        var bMin = new Vector3(float.PositiveInfinity); var bMax = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.TransformNormal(corner, restLinear);
            bMin = Vector3.Min(bMin, p); bMax = Vector3.Max(bMax, p);
        }
        cellSize = bMax - bMin;
        boxOffset = (bMin + bMax) / 2;
        origin = m.Translation;
        // Only boxes whose faces line up with the root's axes tile a grid.
        frameIsGrid = cellSize.X > 0 && cellSize.Y > 0 && cellSize.Z > 0 && AxisAligned(restLinear);
        if (!frameIsGrid) Log.WarningOnce("voxelbatch:grid", $"cubes under \"{gameObject.name}\" do not sit on a grid; they are drawn one by one");
        else if (positionsAhead != null) StartFillAhead();
    }

    /// <summary>The bounds of a mesh's vertices, worked out once per mesh.</summary>
    (Vector3 min, Vector3 max) MeshBox(Mesh mesh)
    {
        if (meshBoxes.TryGetValue(mesh, out var box)) return box;
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        foreach (var v in mesh.vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        if (mesh.vertices.Length == 0) min = max = Vector3.Zero;
        return meshBoxes[mesh] = (min, max);
    }

    /// <summary>Cubes of two templates may each have their own mesh: what counts is that they fill the same box.</summary>
    bool SameShape(Mesh mesh)
    {
        var (min, max) = MeshBox(mesh);
        float tolerance = (frameMeshMax - frameMeshMin).Length() * 1e-4f;
        return Vector3.Distance(min, frameMeshMin) <= tolerance && Vector3.Distance(max, frameMeshMax) <= tolerance;
    }

    static bool AxisAligned(in Matrix4x4 m)
    {
        for (int row = 0; row < 3; row++)
        {
            var v = new Vector3(m[row, 0], m[row, 1], m[row, 2]);
            float len = v.Length();
            if (len <= 0) return false;
            v = Vector3.Abs(v / len);
            float big = MathF.Max(v.X, MathF.Max(v.Y, v.Z));
            if (big < 0.9999f) return false;
        }
        return true;
    }

    bool CellOf(Vector3 p, out int x, out int y, out int z) => CellOf(p, origin, cellSize, out x, out y, out z);

    static bool CellOf(Vector3 p, Vector3 origin, Vector3 cellSize, out int x, out int y, out int z)
    {
        var f = (p - origin) / cellSize;
        x = (int)MathF.Round(f.X); y = (int)MathF.Round(f.Y); z = (int)MathF.Round(f.Z);
        var off = f - new Vector3(x, y, z);
        const float slack = 0.01f;
        return MathF.Abs(off.X) <= slack && MathF.Abs(off.Y) <= slack && MathF.Abs(off.Z) <= slack
            && MathF.Abs(f.X) < 1 << 20 && MathF.Abs(f.Y) < 1 << 20 && MathF.Abs(f.Z) < 1 << 20;
    }

    bool SameLinear(in Matrix4x4 m, in Matrix4x4 rest)
    {
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                if (MathF.Abs(m[row, col] - rest[row, col]) > linearTolerance) return false;
        return true;
    }

    bool NotSmallerThanRest(in Matrix4x4 m)
    {
        for (int row = 0; row < 3; row++)
        {
            float now = new Vector3(m[row, 0], m[row, 1], m[row, 2]).Length();
            float rest = new Vector3(restLinear[row, 0], restLinear[row, 1], restLinear[row, 2]).Length();
            if (now < rest - linearTolerance) return false;
        }
        return true;
    }

    void SetSolo(Cube c, bool solo)
    {
        if (c.solo == solo) return;
        c.solo = solo;
        soloCount += solo ? 1 : -1;
        if (solo) { runtime.worldRenderers.Add(c.renderer); soloCubes.Add(c); }
        else { runtime.worldRenderers.Remove(c.renderer); soloCubes.Remove(c); }
    }

    // The cubes drawn on their own now (a few at a time: popping ones).
    readonly HashSet<Cube> soloCubes = new(ReferenceEqualityComparer.Instance);

    // ---- occupancy ----

    void SetCell(Cube c, int x, int y, int z)
    {
        if (c.hasCell && c.x == x && c.y == y && c.z == z) return;
        ClearCell(c);
        c.hasCell = true; c.x = x; c.y = y; c.z = z;
        grid.Set(x, y, z, c);
        MarkAround(x, y, z);
        if (c.chunk != null) MarkDirty(c.chunk);
    }

    void ClearCell(Cube c)
    {
        if (!c.hasCell) return;
        c.hasCell = false;
        if (grid.Get(c.x, c.y, c.z) == c) grid.Set(c.x, c.y, c.z, null);
        MarkAround(c.x, c.y, c.z);
    }

    void MarkAround(int x, int y, int z)
    {
        for (int d = 0; d < 6; d++)
        {
            var n = grid.Get(x + Faces.dx[d], y + Faces.dy[d], z + Faces.dz[d]);
            if (n?.chunk != null) MarkDirty(n.chunk);
        }
    }

    // ---- chunks ----

    void PutInChunk(Cube c, Material material)
    {
        int side = Math.Max(1, chunkSide);
        var key = new ChunkKey(material, FloorDiv(c.x, side), FloorDiv(c.y, side), FloorDiv(c.z, side));
        if (c.chunk != null && c.chunk.material == material && c.chunk.block == (key.bx, key.by, key.bz)) return;
        TakeOutOfChunk(c);
        if (!chunksByBlock.TryGetValue(key, out var list)) chunksByBlock[key] = list = new List<VoxelChunk>();
        int capacity = Math.Clamp(maxCubesPerChunk, 1, CubeLimitPerChunk);
        VoxelChunk? target = null;
        foreach (var ch in list) if (ch.cubes.Count < capacity) { target = ch; break; }
        if (target == null)
        {
            target = new VoxelChunk(material, gameObject.name + "/" + (material.name.Length > 0 ? material.name : "material") + "@" + key.bx + "," + key.by + "," + key.bz + "#" + list.Count)
                { block = (key.bx, key.by, key.bz) };
            list.Add(target);
            chunkList.Add(target);
        }
        c.chunk = target;
        c.slot = target.cubes.Count;
        target.cubes.Add(c);
        MarkDirty(target);
    }

    void TakeOutOfChunk(Cube c)
    {
        var ch = c.chunk;
        if (ch == null) return;
        int last = ch.cubes.Count - 1;
        var moved = ch.cubes[last];
        ch.cubes[c.slot] = moved;
        moved.slot = c.slot;
        ch.cubes.RemoveAt(last);
        c.chunk = null; c.slot = -1;
        MarkDirty(ch);
    }

    static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>Chunks are found by material (by reference) and block.</summary>
    readonly record struct ChunkKey(Material material, int bx, int by, int bz) : IEquatable<ChunkKey>
    {
        public bool Equals(ChunkKey o) => ReferenceEquals(material, o.material) && bx == o.bx && by == o.by && bz == o.bz;
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(material), bx, by, bz);
    }

    void MarkDirty(VoxelChunk ch)
    {
        if (ch.dirty) return;
        ch.dirty = true;
        dirty.Add(ch);
    }

    /// <summary>
    /// The exposed faces of a chunk's cubes, four corners each with their own 0..1 texture square, in runs by the
    /// direction they face (+x, -x, +y, -y, +z, -z), and the box they fill.
    /// </summary>
    void Build(VoxelChunk ch) => Build(ch, scratch);

    void Build(VoxelChunk ch, FaceScratch scratch)
    {
        ch.dirty = false;
        Span<int> counts = stackalloc int[6];
        counts.Clear();
        int faces = 0;
        var boxMin = new Vector3(float.PositiveInfinity); var boxMax = new Vector3(float.NegativeInfinity);
        var half = cellSize / 2;
        for (int d = 0; d < 6; d++) ch.facePlane[d] = (d & 1) == 0 ? float.PositiveInfinity : float.NegativeInfinity;
        foreach (var c in ch.cubes)
        {
            var centre = origin + new Vector3(c.x, c.y, c.z) * cellSize + boxOffset;
            boxMin = Vector3.Min(boxMin, centre - half); boxMax = Vector3.Max(boxMax, centre + half);
            for (int d = 0; d < 6; d++)
            {
                if (!Exposed(c.x + Faces.dx[d], c.y + Faces.dy[d], c.z + Faces.dz[d])) continue;
                faces++;
                counts[d]++;
                int n = d >> 1;
                if ((d & 1) == 0) ch.facePlane[d] = MathF.Min(ch.facePlane[d], centre[n] + half[n]);
                else ch.facePlane[d] = MathF.Max(ch.facePlane[d], centre[n] - half[n]);
            }
        }
        Span<int> next = stackalloc int[6];
        for (int d = 0, at = 0; d < 6; d++)
        {
            next[d] = at;
            ch.rangeStart[d] = at * 6;
            ch.rangeCount[d] = counts[d] * 6;
            at += counts[d];
        }
        ch.boxMin = faces > 0 ? boxMin : Vector3.Zero;
        ch.boxMax = faces > 0 ? boxMax : Vector3.Zero;
        ch.cellSize = cellSize;
        ch.faceCount = faces;
        ch.builds++;
        if (mergeFaces && faces > 0) { BuildMerged(ch, scratch); return; }
        var mesh = ch.mesh;
        mesh.repeatsTexture = false;
        var verts = new Vector3[faces * 4];
        var normals = new Vector3[faces * 4];
        var uv = new Vector2[faces * 4];
        var tris = new ushort[faces * 6];
        foreach (var c in ch.cubes)
        {
            var centre = origin + new Vector3(c.x, c.y, c.z) * cellSize + boxOffset;
            for (int d = 0; d < 6; d++)
            {
                if (!Exposed(c.x + Faces.dx[d], c.y + Faces.dy[d], c.z + Faces.dz[d])) continue;
                int f = next[d]++;
                int v = f * 4, t = f * 6;
                for (int k = 0; k < 4; k++)
                {
                    verts[v + k] = centre + Faces.corners[d * 4 + k] * half;
                    normals[v + k] = Faces.normals[d];
                    uv[v + k] = Faces.uvs[k];
                }
                tris[t] = (ushort)v; tris[t + 1] = (ushort)(v + 1); tris[t + 2] = (ushort)(v + 2);
                tris[t + 3] = (ushort)v; tris[t + 4] = (ushort)(v + 2); tris[t + 5] = (ushort)(v + 3);
            }
        }
        mesh.vertices = verts; mesh.normals = normals; mesh.uv = uv; mesh.triangles = tris;
        mesh.MarkChanged();
        ch.quadCount = faces;
    }

    /// <summary>
    /// When set, neighbouring exposed faces of a chunk that lie in one plane and face one way are drawn as one
    /// rectangle, its texture repeated once a cell, so a flat stretch of a model costs two triangles instead of two a
    /// cube. What is seen is the same; <see cref="VoxelChunk.faceCount"/> still counts the cells' faces.
    /// </summary>
    public bool mergeFaces;

    /// <summary>Scratch of the merging build, one per thread building: which cells of the chunk's block show a face the
    /// way being merged, and the rectangles found.</summary>
    sealed class FaceScratch
    {
        public bool[] faceMask = Array.Empty<bool>();
        public readonly List<(int d, int a, int b, int k, int w, int h)> quads = new();

        static int MaskIndex(int n, int k, int a, int b, int side)
        {
            // (k, a, b) are the cell's coordinates along the normal's axis and the plane's two axes, in that order of axes.
            int x, y, z;
            if (n == 0) { x = k; y = a; z = b; }
            else if (n == 1) { y = k; x = a; z = b; }
            else { z = k; x = a; y = b; }
            return (z * side + y) * side + x;
        }

        public bool Mask(int n, int k, int a, int b, int side) => faceMask[MaskIndex(n, k, a, b, side)];
        public void ClearMask(int n, int k, int a, int b, int side) => faceMask[MaskIndex(n, k, a, b, side)] = false;

        public bool RowSet(int n, int k, int a, int w, int b, int side)
        {
            for (int i = 0; i < w; i++) if (!Mask(n, k, a + i, b, side)) return false;
            return true;
        }
    }

    readonly FaceScratch scratch = new();

    /// <summary>
    /// The chunk's exposed faces merged, a direction and a slice of its block at a time: each rectangle grows along
    /// the first axis of the plane as far as faces go, then along the second while whole rows follow.
    /// </summary>
    void BuildMerged(VoxelChunk ch, FaceScratch scratch)
    {
        int side = Math.Max(1, chunkSide);
        if (scratch.faceMask.Length < side * side * side) scratch.faceMask = new bool[side * side * side];
        var faceMask = scratch.faceMask;
        var quadScratch = scratch.quads;
        int ox = ch.block.x * side, oy = ch.block.y * side, oz = ch.block.z * side;
        quadScratch.Clear();
        Span<int> counts = stackalloc int[6];
        Span<int> lo = stackalloc int[3], hi = stackalloc int[3], q = stackalloc int[3];
        for (int d = 0; d < 6; d++)
        {
            int n = d >> 1, axisA = n == 0 ? 1 : 0, axisB = n == 2 ? 1 : 2;
            lo[0] = lo[1] = lo[2] = side; hi[0] = hi[1] = hi[2] = -1;
            foreach (var c in ch.cubes)
            {
                if (!Exposed(c.x + Faces.dx[d], c.y + Faces.dy[d], c.z + Faces.dz[d])) continue;
                q[0] = c.x - ox; q[1] = c.y - oy; q[2] = c.z - oz;
                faceMask[(q[2] * side + q[1]) * side + q[0]] = true;
                for (int i = 0; i < 3; i++) { lo[i] = Math.Min(lo[i], q[i]); hi[i] = Math.Max(hi[i], q[i]); }
            }
            int before = quadScratch.Count;
            for (int k = lo[n]; k <= hi[n]; k++)
                for (int b = lo[axisB]; b <= hi[axisB]; b++)
                    for (int a = lo[axisA]; a <= hi[axisA]; a++)
                    {
                        if (!scratch.Mask(n, k, a, b, side)) continue;
                        int w = 1;
                        while (a + w <= hi[axisA] && scratch.Mask(n, k, a + w, b, side)) w++;
                        int h = 1;
                        while (b + h <= hi[axisB] && scratch.RowSet(n, k, a, w, b + h, side)) h++;
                        for (int j = 0; j < h; j++)
                            for (int i = 0; i < w; i++) scratch.ClearMask(n, k, a + i, b + j, side);
                        quadScratch.Add((d, a, b, k, w, h));
                    }
            counts[d] = quadScratch.Count - before;
        }
        int quads = quadScratch.Count;
        for (int d = 0, at = 0; d < 6; d++)
        {
            ch.rangeStart[d] = at * 6;
            ch.rangeCount[d] = counts[d] * 6;
            at += counts[d];
        }
        var verts = new Vector3[quads * 4];
        var normals = new Vector3[quads * 4];
        var uv = new Vector2[quads * 4];
        var tris = new ushort[quads * 6];
        var half = cellSize / 2;
        Span<float> min = stackalloc float[3], max = stackalloc float[3];
        for (int f = 0; f < quads; f++)
        {
            var (d, a, b, k, w, h) = quadScratch[f];
            int n = d >> 1, axisA = n == 0 ? 1 : 0, axisB = n == 2 ? 1 : 2;
            // The rectangle's cells, in the grid, then its extent in the root's space along each axis.
            lo[n] = hi[n] = k; lo[axisA] = a; hi[axisA] = a + w - 1; lo[axisB] = b; hi[axisB] = b + h - 1;
            for (int i = 0; i < 3; i++)
            {
                int o = i == 0 ? ox : i == 1 ? oy : oz;
                float cellI = cellSize[i], start = origin[i] + boxOffset[i];
                min[i] = start + (o + lo[i]) * cellI - half[i];
                max[i] = start + (o + hi[i]) * cellI + half[i];
            }
            var (sideAxis, sideSign, upAxis, upSign) = Faces.plane[d];
            int cellsAlongSide = sideAxis == axisA ? w : h, cellsAlongUp = sideAxis == axisA ? h : w;
            int v = f * 4, t = f * 6;
            for (int c = 0; c < 4; c++)
            {
                // Corner c sits towards -side, +side, +side, -side and -up, -up, +up, +up, as on a single cube's face.
                int sSide = c == 0 || c == 3 ? -1 : 1, sUp = c < 2 ? -1 : 1;
                var p = Vector3.Zero;
                p[n] = (d & 1) == 0 ? max[n] : min[n];
                p[sideAxis] = sSide * sideSign < 0 ? min[sideAxis] : max[sideAxis];
                p[upAxis] = sUp * upSign < 0 ? min[upAxis] : max[upAxis];
                verts[v + c] = p;
                normals[v + c] = Faces.normals[d];
                uv[v + c] = new Vector2(sSide > 0 ? cellsAlongSide : 0, sUp > 0 ? cellsAlongUp : 0);
            }
            tris[t] = (ushort)v; tris[t + 1] = (ushort)(v + 1); tris[t + 2] = (ushort)(v + 2);
            tris[t + 3] = (ushort)v; tris[t + 4] = (ushort)(v + 2); tris[t + 5] = (ushort)(v + 3);
        }
        quadScratch.Clear();
        var mesh = ch.mesh;
        mesh.vertices = verts; mesh.normals = normals; mesh.uv = uv; mesh.triangles = tris;
        mesh.repeatsTexture = true;
        mesh.MarkChanged();
        ch.quadCount = quads;
    }

    /// <summary>One cube the batch looks after; it hears of its renderer's and transform's changes.</summary>
    internal sealed class Cube : ITransformWatcher
    {
        internal readonly VoxelBatch batch;
        internal readonly MeshRenderer renderer;
        internal VoxelChunk? chunk;
        internal int slot = -1;
        internal bool hasCell, solo, queued, released;
        internal int x, y, z;

        internal Cube(VoxelBatch batch, MeshRenderer renderer) { this.batch = batch; this.renderer = renderer; }

        public void TransformChanged(Transform t) => batch.Enqueue(this);
        internal void MaterialChanged() => batch.Enqueue(this);
        internal void Release() => batch.Remove(this);
    }

    /// <summary>The six faces of a cube, laid out like <see cref="Mesh.Cube"/> so textures read the same way.</summary>
    static class Faces
    {
        public static readonly int[] dx = { 1, -1, 0, 0, 0, 0 };
        public static readonly int[] dy = { 0, 0, 1, -1, 0, 0 };
        public static readonly int[] dz = { 0, 0, 0, 0, 1, -1 };
        public static readonly Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        public static readonly Vector2[] uvs = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        public static readonly Vector3[] corners = MakeCorners();
        /// <summary>For each face, the axis and sign of its side (texture u) and up (texture v) directions.</summary>
        public static readonly (int sideAxis, int sideSign, int upAxis, int upSign)[] plane = MakePlanes();

        static (int, int, int, int)[] MakePlanes()
        {
            var result = new (int, int, int, int)[6];
            for (int d = 0; d < 6; d++)
            {
                var n = normals[d];
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var side = Vector3.Cross(n, u);
                var up = Vector3.Cross(side, n);
                result[d] = (Axis(side), Sign(side), Axis(up), Sign(up));
            }
            return result;
            static int Axis(Vector3 v) => MathF.Abs(v.X) > 0.5f ? 0 : MathF.Abs(v.Y) > 0.5f ? 1 : 2;
            static int Sign(Vector3 v) => v.X + v.Y + v.Z > 0 ? 1 : -1;
        }

        static Vector3[] MakeCorners()
        {
            var result = new Vector3[24];
            for (int d = 0; d < 6; d++)
            {
                var n = normals[d];
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var side = Vector3.Cross(n, u);
                var up = Vector3.Cross(side, n);
                result[d * 4] = n - side - up; result[d * 4 + 1] = n + side - up;
                result[d * 4 + 2] = n + side + up; result[d * 4 + 3] = n - side + up;
            }
            return result;
        }
    }
}

/// <summary>Part of a batch: the exposed faces of up to a fixed number of cubes that share one material.</summary>
public sealed class VoxelChunk
{
    public Material material { get; }
    public Mesh mesh { get; } = new() { cullBackFaces = true };
    internal readonly List<VoxelBatch.Cube> cubes = new();
    internal bool dirty;
    /// <summary>The block of the batch's grid the chunk covers.</summary>
    public (int x, int y, int z) block { get; internal set; }
    /// <summary>Where the faces of each direction (+x, -x, +y, -y, +z, -z) sit in the triangle list, in indices.</summary>
    internal readonly int[] rangeStart = new int[6], rangeCount = new int[6];
    /// <summary>For each direction, the plane of its faces nearest the inner side, in the root's space.</summary>
    internal readonly float[] facePlane = new float[6];
    /// <summary>The box the chunk's cubes fill in the root's space, and one cell's size, as of the last build.</summary>
    public Vector3 boxMin { get; internal set; }
    public Vector3 boxMax { get; internal set; }
    internal Vector3 cellSize;
    /// <summary>Drawn at least once, so its mesh is on the GPU.</summary>
    internal bool drawn;
    public int faceCount { get; internal set; }
    /// <summary>Rectangles the mesh draws: one per face, or fewer where faces were merged.</summary>
    public int quadCount { get; internal set; }
    /// <summary>How many times the chunk's mesh has been built.</summary>
    public int builds { get; internal set; }
    public int cubeCount => cubes.Count;
    public string name { get; }

    internal VoxelChunk(Material material, string name) { this.material = material; this.name = name; }

    internal void Clear()
    {
        cubes.Clear();
        dirty = false;
        faceCount = 0;
        quadCount = 0;
        Array.Clear(rangeStart);
        Array.Clear(rangeCount);
        mesh.vertices = Array.Empty<Vector3>(); mesh.normals = Array.Empty<Vector3>();
        mesh.uv = Array.Empty<Vector2>(); mesh.triangles = Array.Empty<ushort>();
        mesh.MarkChanged();
    }
}
