/*
 * Mixes simple sine-based notes into one sample buffer. Pluck, Pad and Sweep compute their samples
 * and add them through Add, so notes overlap freely and their order does not matter. Echo copies
 * what is already in the buffer and so belongs after the notes, and Normalised comes last to scale
 * the mix.
 */
namespace HueCube.ContentBuilder.Audio;

/// <summary>A few soft instruments rendered into a buffer. With wrap set, tails run over into the start, so loops have no seam.</summary>
public sealed class Synth(int length, bool wrap)
{
    public readonly float[] Buffer = new float[length];

    /// <summary>
    /// Note 69 is 440 Hz and twelve notes double it, so 81 is 880 Hz.
    /// </summary>
    public static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Past the end, the sample wraps round or is dropped. Negative indices are not handled, so
    /// notes must not start before zero.
    /// </summary>
    void Add(int index, double value)
    {
        if (index >= Buffer.Length)
        {
            if (!wrap) return;
            index %= Buffer.Length;
        }
        Buffer[index] += (float)value;
    }

    /// <summary>Mallet-like note: a sine with a quickly fading bright overtone.</summary>
    public void Pluck(double start, int midi, double seconds, double gain)
    {
        double f = Frequency(midi);
        int s0 = (int)(start * Wav.Rate), n = (int)(seconds * Wav.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Wav.Rate;
            // The 2.5 ms rise avoids a click at the start of the note.
            double env = Math.Min(1, t * 400) * Math.Exp(-t * 3.2);
            double v = Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Exp(-t * 12) * Math.Sin(2 * Math.PI * f * 4 * t);
            Add(s0 + i, gain * env * v);
        }
    }

    /// <summary>Slow-swelling pad for chords.</summary>
    public void Pad(double start, int midi, double seconds, double gain)
    {
        double f = Frequency(midi);
        // The extra 1.2 s is the release, which falls to about 0.8 percent. It starts from full
        // level, so seconds should be at least the 0.6 s swell.
        int s0 = (int)(start * Wav.Rate), n = (int)((seconds + 1.2) * Wav.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Wav.Rate;
            double env = t < seconds ? Math.Min(1, t / 0.6) : Math.Exp(-(t - seconds) * 4);
            double v = Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(2 * Math.PI * f * 2 * t + 0.5) + 0.1 * Math.Sin(2 * Math.PI * f * 1.003 * t);
            Add(s0 + i, gain * env * v);
        }
    }

    /// <summary>Pitch sweep, used for pops and clicks.</summary>
    public void Sweep(double start, double f0, double f1, double seconds, double gain, double decay)
    {
        int s0 = (int)(start * Wav.Rate), n = (int)(seconds * Wav.Rate);
        // Phase is summed sample by sample because the frequency changes; multiplying the current
        // frequency by time would overshoot the sweep.
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Wav.Rate;
            phase += 2 * Math.PI * (f0 + (f1 - f0) * t / seconds) / Wav.Rate;
            double env = Math.Min(1, t * 2000) * Math.Exp(-t * decay);
            Add(s0 + i, gain * env * Math.Sin(phase));
        }
    }

    /// <summary>Soft echo; in a loop the echoes wrap around as well.</summary>
    public void Echo(double seconds, double feedback, int repeats)
    {
        int d = (int)(seconds * Wav.Rate);
        // Repeats read this untouched copy, otherwise each echo would echo the earlier ones too.
        var dry = (float[])Buffer.Clone();
        for (int r = 1; r <= repeats; r++)
        {
            double g = Math.Pow(feedback, r);
            for (int i = 0; i < dry.Length; i++) Add(i + d * r, g * dry[i]);
        }
    }

    public float[] Normalised(float peak)
    {
        float max = Buffer.Max(Math.Abs);
        // Silence returns the buffer itself, avoiding division by zero; otherwise the result is a
        // new array.
        return max == 0 ? Buffer : Buffer.Select(v => v / max * peak).ToArray();
    }
}
