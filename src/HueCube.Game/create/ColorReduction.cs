namespace HueCube.Game.Create;

/// <summary>What the player chose on the import panel.</summary>
public readonly record struct ReductionOptions(int cells, int colours, bool dropBackground)
{
    public const int MinCells = 16, MaxCells = 256, MinColours = 2, MaxColours = 48;

    public ReductionOptions Clamped() => new(Math.Clamp(cells, MinCells, MaxCells), Math.Clamp(colours, MinColours, MaxColours), dropBackground);

    public static readonly (string name, int cells, int colours)[] Presets =
    {
        ("Easy", 32, 8), ("Medium", 64, 16), ("Hard", 128, 32), ("Expert", 256, 48),
    };
}

/// <summary>A picture made from an image: one palette index a cell (-1 transparent), row 0 at the top.</summary>
public sealed class ReducedPicture
{
    public readonly int width, height;
    public readonly int[] cells;
    /// <summary>RGB of each colour, every channel on the byte the game snaps a tenth to.</summary>
    public readonly (byte r, byte g, byte b)[] palette;
    public readonly bool backgroundDropped;

    public ReducedPicture(int width, int height, int[] cells, (byte, byte, byte)[] palette, bool backgroundDropped)
    {
        this.width = width; this.height = height; this.cells = cells; this.palette = palette; this.backgroundDropped = backgroundDropped;
    }

    public int CountOf(int colour) { int n = 0; foreach (var c in cells) if (c == colour) n++; return n; }
}

/// <summary>
/// Reduces an image to a few colours in OKLab: weighted k-means from a fixed seed (the same image and options give
/// the same picture), near-duplicates merged, every colour snapped to the tenth steps the game compares colours at,
/// and colours with too few cells folded into their nearest neighbour so each number has something to paint.
/// </summary>
public static class ColorReduction
{
    /// <summary>Centres closer than this in OKLab read as one colour.</summary>
    public const float MergeDistance = 0.03f;
    /// <summary>Cells a colour must keep (fewer only in a tiny picture).</summary>
    public const int MinCellsPerColour = 4;
    /// <summary>How near the plain background a border-connected cell must be to go with it.</summary>
    const float BackgroundDistance = 0.06f;
    const int Seed = 18181, Iterations = 16;

    public static ReducedPicture Reduce(SourceImage source, ReductionOptions options, CancellationToken cancel = default)
    {
        options = options.Clamped();
        var (w, h) = source.CellSize(options.cells);
        var img = source.Resample(w, h);
        int n = w * h;
        var lab = new (float L, float a, float b)[n];
        var opaque = new bool[n];
        for (int i = 0; i < n; i++)
        {
            opaque[i] = img.rgba[i * 4 + 3] >= 128;
            if (opaque[i]) lab[i] = Oklab.FromBytes(img.rgba[i * 4], img.rgba[i * 4 + 1], img.rgba[i * 4 + 2]);
        }
        bool dropped = options.dropBackground && DropBackground(w, h, lab, opaque);

        // Colours that share their top five bits per channel are one weighted point: bounded work at any size.
        var buckets = new Dictionary<int, (double L, double a, double b, int count)>();
        for (int i = 0; i < n; i++)
        {
            if (!opaque[i]) continue;
            int key = (img.rgba[i * 4] >> 3) << 10 | (img.rgba[i * 4 + 1] >> 3) << 5 | img.rgba[i * 4 + 2] >> 3;
            buckets.TryGetValue(key, out var s);
            buckets[key] = (s.L + lab[i].L, s.a + lab[i].a, s.b + lab[i].b, s.count + 1);
        }
        var points = new (float L, float a, float b)[buckets.Count];
        var weights = new int[buckets.Count];
        int p = 0;
        foreach (var kv in buckets.OrderBy(kv => kv.Key))
        {
            var s = kv.Value;
            points[p] = ((float)(s.L / s.count), (float)(s.a / s.count), (float)(s.b / s.count));
            weights[p++] = s.count;
        }
        if (points.Length == 0) return new ReducedPicture(w, h, Enumerable.Repeat(-1, n).ToArray(), Array.Empty<(byte, byte, byte)>(), dropped);

        var centres = KMeans(points, weights, Math.Min(options.colours, points.Length), cancel);
        var palette = SnapAndMerge(centres);
        var cells = Assign(lab, opaque, palette);
        FoldSmallColours(cells, ref palette, lab, Math.Min(MinCellsPerColour, Math.Max(1, opaque.Count(o => o) / Math.Max(1, palette.Count * 4))));
        return new ReducedPicture(w, h, cells, palette.Select(c => c.rgb).ToArray(), dropped);
    }

    /// <summary>
    /// The most common colour of the border, when at least half the border has it, is a plain background: every cell
    /// joined to the border through cells near it goes transparent. Returns whether one was dropped.
    /// </summary>
    static bool DropBackground(int w, int h, (float L, float a, float b)[] lab, bool[] opaque)
    {
        var border = new List<int>();
        for (int x = 0; x < w; x++) { border.Add(x); if (h > 1) border.Add((h - 1) * w + x); }
        for (int y = 1; y < h - 1; y++) { border.Add(y * w); if (w > 1) border.Add(y * w + w - 1); }
        var opaqueBorder = border.Where(i => opaque[i]).ToList();
        if (opaqueBorder.Count == 0) return false;
        float limit = BackgroundDistance * BackgroundDistance;
        // The border cell with the most border cells near it stands for the background.
        int best = -1, bestCount = 0;
        var sample = opaqueBorder.Count > 256 ? opaqueBorder.Where((_, k) => k % (opaqueBorder.Count / 256 + 1) == 0).ToList() : opaqueBorder;
        foreach (var c in sample)
        {
            int near = opaqueBorder.Count(i => Oklab.DistanceSquared(lab[i], lab[c]) < limit);
            if (near > bestCount) { bestCount = near; best = c; }
        }
        if (best < 0 || bestCount * 2 < border.Count) return false;
        var bg = lab[best];
        var queue = new Queue<int>(opaqueBorder.Where(i => Oklab.DistanceSquared(lab[i], bg) < limit));
        var seen = new bool[w * h];
        foreach (var i in queue) seen[i] = true;
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            opaque[i] = false;
            int x = i % w, y = i / w;
            void Visit(int j) { if (!seen[j] && opaque[j] && Oklab.DistanceSquared(lab[j], bg) < limit) { seen[j] = true; queue.Enqueue(j); } }
            if (x > 0) Visit(i - 1);
            if (x < w - 1) Visit(i + 1);
            if (y > 0) Visit(i - w);
            if (y < h - 1) Visit(i + w);
        }
        return true;
    }

    /// <summary>Weighted k-means with k-means++ seeding from a fixed seed.</summary>
    static List<(float L, float a, float b, long weight)> KMeans((float L, float a, float b)[] points, int[] weights, int k, CancellationToken cancel)
    {
        var random = new Random(Seed);
        var centres = new List<(float L, float a, float b)>();
        int first = 0;
        for (int i = 1; i < points.Length; i++) if (weights[i] > weights[first]) first = i;
        centres.Add(points[first]);
        var nearest = new float[points.Length];
        for (int i = 0; i < points.Length; i++) nearest[i] = Oklab.DistanceSquared(points[i], centres[0]);
        while (centres.Count < k)
        {
            double total = 0;
            for (int i = 0; i < points.Length; i++) total += nearest[i] * weights[i];
            if (total <= 0) break;
            double pick = random.NextDouble() * total;
            int chosen = points.Length - 1;
            for (int i = 0; i < points.Length; i++) { pick -= nearest[i] * weights[i]; if (pick <= 0) { chosen = i; break; } }
            centres.Add(points[chosen]);
            for (int i = 0; i < points.Length; i++) nearest[i] = Math.Min(nearest[i], Oklab.DistanceSquared(points[i], points[chosen]));
        }
        var label = new int[points.Length];
        var sums = new (double L, double a, double b, long w)[centres.Count];
        for (int it = 0; it < Iterations; it++)
        {
            cancel.ThrowIfCancellationRequested();
            bool changed = it == 0;
            Array.Clear(sums);
            for (int i = 0; i < points.Length; i++)
            {
                int c = Nearest(points[i], centres);
                if (c != label[i]) { label[i] = c; changed = true; }
                var s = sums[c];
                sums[c] = (s.L + points[i].L * weights[i], s.a + points[i].a * weights[i], s.b + points[i].b * weights[i], s.w + weights[i]);
            }
            for (int c = 0; c < centres.Count; c++)
                if (sums[c].w > 0) centres[c] = ((float)(sums[c].L / sums[c].w), (float)(sums[c].a / sums[c].w), (float)(sums[c].b / sums[c].w));
            if (!changed) break;
        }
        var result = new List<(float, float, float, long)>();
        for (int c = 0; c < centres.Count; c++) if (sums[c].w > 0) result.Add((centres[c].L, centres[c].a, centres[c].b, sums[c].w));
        return result;
    }

    static int Nearest((float L, float a, float b) p, List<(float L, float a, float b)> centres)
    {
        int best = 0; float bestD = float.MaxValue;
        for (int c = 0; c < centres.Count; c++)
        {
            float d = Oklab.DistanceSquared(p, centres[c]);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    public readonly record struct PaletteColour((byte r, byte g, byte b) rgb, (float L, float a, float b) lab);

    /// <summary>Merges centres closer than <see cref="MergeDistance"/> (heaviest first), then snaps each to the tenth steps.</summary>
    static List<PaletteColour> SnapAndMerge(List<(float L, float a, float b, long weight)> centres)
    {
        var merged = new List<(float L, float a, float b, long weight)>();
        float limit = MergeDistance * MergeDistance;
        foreach (var c in centres.OrderByDescending(c => c.weight))
        {
            int into = merged.FindIndex(m => Oklab.DistanceSquared((m.L, m.a, m.b), (c.L, c.a, c.b)) < limit);
            if (into < 0) { merged.Add(c); continue; }
            var m = merged[into];
            long w = m.weight + c.weight;
            merged[into] = ((m.L * m.weight + c.L * c.weight) / w, (m.a * m.weight + c.a * c.weight) / w, (m.b * m.weight + c.b * c.weight) / w, w);
        }
        var palette = new List<PaletteColour>();
        foreach (var m in merged)
        {
            var (r, g, b) = Oklab.ToBytes(m.L, m.a, m.b);
            var rgb = (Snap(r), Snap(g), Snap(b));
            if (palette.Exists(q => q.rgb == rgb)) continue;
            palette.Add(new PaletteColour(rgb, Oklab.FromBytes(rgb.Item1, rgb.Item2, rgb.Item3)));
        }
        return palette;
    }

    /// <summary>The byte nearest the closest tenth, as the shipped pictures keep their colours.</summary>
    public static byte Snap(byte channel)
    {
        int tenth = (int)Math.Round(channel / 25.5, MidpointRounding.ToEven);
        return (byte)Math.Round(tenth * 25.5, MidpointRounding.ToEven);
    }

    static int[] Assign((float L, float a, float b)[] lab, bool[] opaque, List<PaletteColour> palette)
    {
        var cells = new int[lab.Length];
        var centres = palette.Select(p => p.lab).ToList();
        for (int i = 0; i < lab.Length; i++) cells[i] = opaque[i] ? Nearest(lab[i], centres) : -1;
        return cells;
    }

    /// <summary>Removes the smallest colour while it has fewer than <paramref name="min"/> cells; its cells go to their nearest colour.</summary>
    static void FoldSmallColours(int[] cells, ref List<PaletteColour> palette, (float L, float a, float b)[] lab, int min)
    {
        while (palette.Count > 1)
        {
            var counts = new int[palette.Count];
            foreach (var c in cells) if (c >= 0) counts[c]++;
            int smallest = 0;
            for (int c = 1; c < counts.Length; c++) if (counts[c] < counts[smallest]) smallest = c;
            if (counts[smallest] >= min) break;
            palette.RemoveAt(smallest);
            var centres = palette.Select(p => p.lab).ToList();
            for (int i = 0; i < cells.Length; i++)
            {
                if (cells[i] == smallest) cells[i] = Nearest(lab[i], centres);
                else if (cells[i] > smallest) cells[i]--;
            }
        }
    }
}
