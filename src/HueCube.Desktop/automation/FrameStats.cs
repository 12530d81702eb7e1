using System.Text.Json;

namespace HueCube.Desktop.Automation;

/// <summary>Frame timings gathered while the game runs, written as JSON at exit.</summary>
public sealed class FrameStats
{
    readonly List<double> frameMs = new(4096), updateMs = new(4096), drawMs = new(4096);
    public double startupMs = -1;

    public int frames => frameMs.Count;

    public void Record(double frame, double update, double draw)
    {
        frameMs.Add(frame); updateMs.Add(update); drawMs.Add(draw);
    }

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frameMs.Count);
            w.WriteNumber("startupMs", Math.Round(Math.Max(0, startupMs), 3));
            Percentiles(w, "frameMs", frameMs);
            Percentiles(w, "updateMs", updateMs);
            Percentiles(w, "drawMs", drawMs);
            w.WriteNumber("peakRssMb", Math.Round(PeakRssMb(), 2));
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void Percentiles(Utf8JsonWriter w, string name, List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        w.WriteStartObject(name);
        w.WriteNumber("p50", Math.Round(Rank(sorted, 0.50), 3));
        w.WriteNumber("p95", Math.Round(Rank(sorted, 0.95), 3));
        w.WriteNumber("p99", Math.Round(Rank(sorted, 0.99), 3));
        w.WriteNumber("max", Math.Round(sorted.Length > 0 ? sorted[^1] : 0, 3));
        w.WriteEndObject();
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Rank(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>The process's peak resident memory, from VmHWM; 0 where /proc is not there.</summary>
    static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && double.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var kb)) return kb / 1024.0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
