using System.Text.Json;

namespace HueCube.Desktop.Automation;

/// <summary>Frame timings gathered while the game runs, written as JSON at exit.</summary>
public sealed class FrameStats
{
    readonly List<double> frameMs = new(4096), updateMs = new(4096), drawMs = new(4096);
    public double startupMs = -1;

    public int frames => frameMs.Count;
    int phaseStart;

    /// <summary>Frames recorded since the last <see cref="PhaseToJson"/> (or since the start).</summary>
    public int phaseFrames => frameMs.Count - phaseStart;

    public void Record(double frame, double update, double draw)
    {
        frameMs.Add(frame); updateMs.Add(update); drawMs.Add(draw);
    }

    /// <summary>The whole run.</summary>
    public byte[] ToJson() => ToJson(0);

    /// <summary>Starts a phase here: the frames recorded so far belong to none.</summary>
    public void StartPhase() => phaseStart = frameMs.Count;

    /// <summary>The frames since the previous phase ended; the next phase starts counting afresh.</summary>
    public byte[] PhaseToJson()
    {
        var json = ToJson(phaseStart);
        phaseStart = frameMs.Count;
        return json;
    }

    byte[] ToJson(int from)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frameMs.Count - from);
            w.WriteNumber("startupMs", Math.Round(Math.Max(0, startupMs), 3));
            Percentiles(w, "frameMs", frameMs, from);
            Percentiles(w, "updateMs", updateMs, from);
            Percentiles(w, "drawMs", drawMs, from);
            w.WriteNumber("peakRssMb", Math.Round(PeakRssMb(), 2));
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void Percentiles(Utf8JsonWriter w, string name, List<double> values, int from)
    {
        var sorted = values.GetRange(from, values.Count - from).ToArray();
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
    static double PeakRssMb() => StatusMb("VmHWM:");

    /// <summary>The process's resident memory now, from VmRSS; 0 where /proc is not there.</summary>
    public static double RssMb() => StatusMb("VmRSS:");

    static double StatusMb(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && double.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var kb)) return kb / 1024.0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
