/*
 * Builds game sounds as float buffers at one shared sample rate and packs them as WAV bytes. All
 * runs one generator per sound; most generators mix decaying notes into a buffer through Bell,
 * while Prick and Button compute each sample directly. Each generator ends with Fade, so the sound
 * stops at zero, and Wav then scales the floats to 16 bits. Samples are meant to stay near -1 to
 * 1.
 */
namespace Lintora.ContentGen.Audio;

/// <summary>Short synthesised sounds as 16-bit mono WAV; fixed seeds, so the bytes never change.</summary>
public static class Synth
{
    public const int Rate = 22050;

    public static IEnumerable<(string Path, byte[] Wav)> All()
    {
        yield return ("Sounds/bgm", Wav(Music()));
        for (int i = 0; i < 3; i++) yield return ($"Sounds/prick_{i}", Wav(Prick(i)));
        yield return ("Sounds/mesh_finish", Wav(Arpeggio([72, 76, 79, 84], 0.09f, 0.5f, 0.5f)));
        yield return ("Sounds/win", Wav(Win()));
        yield return ("Sounds/place_right", Wav(Place()));
        yield return ("Sounds/button_down", Wav(Button()));
    }

    /// <summary>
    /// Note 69 is 440 Hz and each 12 steps double it, so 81 gives 880 Hz.
    /// </summary>
    static float Freq(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>A soft music-box note: a sine with a little octave and a quick decay.</summary>
    static void Bell(float[] buf, float start, int midi, float len, float amp)
    {
        // Notes are added to what the buffer already holds, so they can overlap. A note that runs
        // past the end is cut off, but start must not be negative.
        int s0 = (int)(start * Rate), n = (int)(len * Rate);
        float f = Freq(midi);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // The level rises from zero over 5 ms, which avoids a click, then decays to about 1%
            // (e to the -4.5) at the end of len, whatever its length.
            float env = MathF.Min(1, t * 200) * MathF.Exp(-t * 4.5f / len);
            buf[s0 + i] += amp * env * (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * f * t) + 0.08f * MathF.Sin(MathF.Tau * 3 * f * t));
        }
    }

    static float[] Music()
    {
        // Sixteen beats at 96 per minute; the last note rings into the loop point, which lands on the first.
        const float beat = 60f / 96;
        // One entry per beat, and 0 is a rest. The count matches the 32 beats below, which at
        // 0.625 s each make 20 s.
        int[] melody = [76, 79, 81, 79, 76, 74, 72, 74, 76, 79, 84, 81, 79, 76, 74, 72, 74, 76, 79, 76, 72, 74, 76, 74, 72, 69, 72, 74, 76, 74, 72, 0];
        int[][] chords = [[48, 55, 64], [45, 52, 60], [41, 48, 57], [43, 50, 59]];
        int beats = 32;
        var buf = new float[(int)(beats * beat * Rate)];
        for (int i = 0; i < melody.Length; i++)
            if (melody[i] > 0) Bell(buf, i * beat, melody[i], beat * 1.8f, 0.18f);
        for (int bar = 0; bar < beats / 4; bar++)
        {
            var ch = chords[bar % chords.Length];
            // Each bar plays the chord's three notes, then its first note an octave up: 48, 55,
            // 64, 60 for the first chord. Four chords over eight bars play twice.
            for (int k = 0; k < 4; k++) Bell(buf, (bar * 4 + k) * beat, ch[k % 3] + (k == 3 ? 12 : 0), beat * 1.5f, 0.08f);
        }
        // A short fade at the end keeps the loop point free of clicks.
        for (int i = 0; i < buf.Length; i++) buf[i] = Math.Clamp(buf[i], -1, 1);
        return Fade(buf, 0.01f);
    }

    /// <summary>
    /// Mixes filtered noise with a falling tone. The variant v changes both the noise seed and the
    /// pitch: 180, 220 or 260 Hz.
    /// </summary>
    static float[] Prick(int v)
    {
        int n = (int)(0.12f * Rate);
        var buf = new float[n];
        uint seed = 1234u + (uint)v * 77u;
        float lp = 0;
        float pitch = 180 + 40 * v;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            seed = seed * 1664525u + 1013904223u;
            // The top 24 bits of the seed become a value from -1 up to just below 1. The next line
            // smooths it by moving a quarter of the way to each new value.
            float noise = ((seed >> 8) / (float)(1 << 24)) * 2 - 1;
            lp += (noise - lp) * 0.25f;
            float env = MathF.Exp(-t * 45);
            buf[i] = 0.5f * lp * env + 0.35f * MathF.Sin(MathF.Tau * pitch * t * (1 - t * 2)) * MathF.Exp(-t * 35);
        }
        return Fade(buf, 0.002f);
    }

    static float[] Arpeggio(int[] notes, float step, float ring, float amp)
    {
        // The buffer is one step longer than the notes need, so the last one ends before the fade.
        var buf = new float[(int)((notes.Length * step + ring) * Rate)];
        for (int i = 0; i < notes.Length; i++) Bell(buf, i * step, notes[i], ring, amp / 2);
        return Fade(buf, 0.01f);
    }

    static float[] Win()
    {
        var buf = new float[(int)(2.2f * Rate)];
        int[] notes = [72, 76, 79, 84, 79, 84, 88];
        // Start times pair with notes by index, so both arrays must keep the same length.
        float[] at = [0, 0.12f, 0.24f, 0.36f, 0.6f, 0.72f, 0.9f];
        for (int i = 0; i < notes.Length; i++) Bell(buf, at[i], notes[i], i == notes.Length - 1 ? 1.2f : 0.5f, 0.3f);
        foreach (var n in new[] { 60, 64, 67 }) Bell(buf, 0.9f, n, 1.2f, 0.15f);
        return Fade(buf, 0.02f);
    }

    static float[] Place()
    {
        var buf = new float[(int)(0.5f * Rate)];
        for (int i = 0; i < (int)(0.06f * Rate); i++)
        {
            float t = i / (float)Rate;
            // The phase grows with t squared, so the pitch slides from 300 to about 600 Hz in 0.06
            // s.
            buf[i] += 0.5f * MathF.Sin(MathF.Tau * (300 + 2500 * t) * t) * MathF.Exp(-t * 60);
        }
        Bell(buf, 0.04f, 84, 0.4f, 0.25f);
        Bell(buf, 0.1f, 91, 0.35f, 0.15f);
        return Fade(buf, 0.01f);
    }

    static float[] Button()
    {
        var buf = new float[(int)(0.09f * Rate)];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            buf[i] = 0.4f * MathF.Sin(MathF.Tau * 880 * t) * MathF.Exp(-t * 50) + 0.2f * MathF.Sin(MathF.Tau * 1320 * t) * MathF.Exp(-t * 70);
        }
        return Fade(buf, 0.005f);
    }

    /// <summary>
    /// Changes the buffer in place and returns the same array. The last sample is multiplied by 0,
    /// and a buffer shorter than the fade is faded whole.
    /// </summary>
    static float[] Fade(float[] buf, float seconds)
    {
        int n = Math.Min(buf.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) buf[buf.Length - 1 - i] *= i / (float)n;
        return buf;
    }

    public static byte[] Wav(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = samples.Length * 2;
        // Tags are written as byte arrays because BinaryWriter puts a length prefix before a
        // string.
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + data);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(data);
        // Full scale is 30000 rather than 32767, which leaves some headroom; louder samples are
        // clamped instead of wrapping round.
        foreach (var s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 30000), short.MinValue, short.MaxValue));
        w.Flush();
        return ms.ToArray();
    }
}
