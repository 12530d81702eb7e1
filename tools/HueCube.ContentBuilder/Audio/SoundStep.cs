/*
 * Renders the game's music and sound effects from note numbers and writes them as WAV files while
 * content is built. Write hands each track to Music and each effect to Effect; both play notes
 * into a new Synth and return its normalised samples. Music uses a wrapping buffer so that it can
 * loop, while Effect cuts at the end and fades out.
 */
namespace HueCube.ContentBuilder.Audio;

/// <summary>Background music (three seamless loops) and the short interface sounds.</summary>
public static class SoundStep
{
    /// <summary>
    /// Root is a MIDI note number, and a bar has four beats. The chords repeat bar by bar, so Bars
    /// should be a multiple of their count for the loop to close on a full progression: here 12
    /// bars with 4 or 6 chords.
    /// </summary>
    sealed record Track(int Bpm, int Bars, int Root, int[][] Chords, int Seed);

    // Chords as semitones above the key's root: gentle I-vi-IV-V style progressions.
    static readonly Track[] Tracks =
    {
        new(90, 12, 60, new[] { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } }, 1),
        new(80, 12, 65, new[] { new[] { 0, 4, 7 }, new[] { 2, 5, 9 }, new[] { -2, 2, 5 }, new[] { 0, 4, 7 }, new[] { -7, -3, 0 }, new[] { 0, 4, 7 } }, 2),
        new(96, 12, 67, new[] { new[] { 0, 4, 7 }, new[] { -3, 0, 4 }, new[] { -7, -3, 0 }, new[] { -5, -1, 2 } }, 3),
    };

    static readonly int[] Pentatonic = { 0, 2, 4, 7, 9, 12, 14, 16 };

    public static void Write(Output output)
    {
        for (int i = 0; i < Tracks.Length; i++) Wav.Write(output.Resource($"Audio/Music/{i}.wav"), Music(Tracks[i]));
        Wav.Write(output.Resource("Audio/Sfx/click.wav"), Effect(0.06, s => s.Sweep(0, 1400, 900, 0.05, 0.6, 90)));
        Wav.Write(output.Resource("Audio/Sfx/colorButton.wav"), Effect(0.12, s => s.Sweep(0, 500, 950, 0.1, 0.7, 35)));
        Wav.Write(output.Resource("Audio/Sfx/color.wav"), Effect(0.07, s => s.Sweep(0, 880, 1320, 0.06, 0.5, 60)));
        Wav.Write(output.Resource("Audio/Sfx/completion.wav"), Effect(0.7, s => { s.Pluck(0, 88, 0.6, 0.5); s.Pluck(0.12, 95, 0.55, 0.45); }));
        Wav.Write(output.Resource("Audio/Sfx/success.wav"), Effect(2.0, s =>
        {
            int[] run = { 72, 76, 79, 84 };
            for (int k = 0; k < run.Length; k++) s.Pluck(k * 0.13, run[k], 0.6, 0.45);
            foreach (int n in new[] { 72, 76, 79, 84, 88 }) s.Pad(0.55, n, 0.9, 0.14);
            s.Pluck(0.55, 91, 1.2, 0.35);
        }));
    }

    static float[] Effect(double seconds, Action<Synth> play)
    {
        // Whatever outlasts the buffer is dropped: the pads in success start at 0.55 s and would
        // ring until 2.65 s, but stop at 2.0 s.
        var synth = new Synth((int)(seconds * Wav.Rate), wrap: false);
        play(synth);
        var samples = synth.Normalised(0.7f);
        // A fade of 20 ms, or a quarter of a shorter sound, brings the last sample to zero and
        // avoids a click; the 0.06 s effect gets 15 ms.
        int fade = Math.Min(samples.Length / 4, Wav.Rate / 50);
        for (int i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
        return samples;
    }

    static float[] Music(Track track)
    {
        double beat = 60.0 / track.Bpm;
        // At 90 beats a minute, 12 bars last 32 seconds.
        int length = (int)Math.Round(track.Bars * 4 * beat * Wav.Rate);
        var synth = new Synth(length, wrap: true);
        // The fixed seed repeats the melody on each build. Adding or removing a draw changes the
        // notes after it.
        var random = new Random(track.Seed);
        for (int bar = 0; bar < track.Bars; bar++)
        {
            var chord = track.Chords[bar % track.Chords.Length];
            double t0 = bar * 4 * beat;
            foreach (var n in chord) synth.Pad(t0, track.Root + n - 12, 4 * beat - 0.3, 0.09);
            synth.Pluck(t0, track.Root + chord[0] - 24, 2 * beat, 0.22);
            synth.Pluck(t0 + 2 * beat, track.Root + chord[0] - 24 + 7, 2 * beat, 0.16);
            for (int e = 0; e < 8; e++)
            {
                if (random.NextDouble() < 0.35) continue;
                // Melody leans on chord tones, otherwise steps through the pentatonic scale.
                int note = random.NextDouble() < 0.6 ? chord[random.Next(chord.Length)] + 12 : Pentatonic[random.Next(Pentatonic.Length)];
                synth.Pluck(t0 + e * beat / 2, track.Root + note, 1.4, 0.12 + 0.05 * random.NextDouble());
            }
        }
        // Echoes come after the notes, which they copy, and before normalising, because they can
        // raise the peak.
        synth.Echo(beat * 0.75, 0.3, 3);
        return synth.Normalised(0.45f);
    }
}
