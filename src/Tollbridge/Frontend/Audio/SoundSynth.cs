using System;

namespace Tollbridge.Frontend.Audio;

/// <summary>
/// Makes the sound effects from tones, sweeps and a little noise: no files to ship. Every effect
/// starts and ends at silence (no clicks), peaks below full scale and is the same on every run.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 22050;

    public static readonly SoundEffect[] All = Enum.GetValues<SoundEffect>();

    private enum Wave
    {
        Sine,
        Triangle,
        Square,
    }

    public static short[] Make(SoundEffect effect)
    {
        var buffer = new float[Samples(Length(effect))];
        switch (effect)
        {
            case SoundEffect.PickUp:
                // Two quick rising blips: a coin into the pocket.
                Tone(buffer, 0f, 0.06f, 988f, 988f, Wave.Square, 0.5f);
                Tone(buffer, 0.055f, 0.1f, 1319f, 1319f, Wave.Square, 0.5f);
                break;
            case SoundEffect.PayTick:
                Tone(buffer, 0f, 0.045f, 1760f, 1500f, Wave.Sine, 0.35f, decay: 60f);
                break;
            case SoundEffect.Purchase:
                // A major arpeggio up to the octave, the last note left ringing.
                Tone(buffer, 0.00f, 0.12f, 523f, 523f, Wave.Triangle, 0.4f);
                Tone(buffer, 0.08f, 0.12f, 659f, 659f, Wave.Triangle, 0.4f);
                Tone(buffer, 0.16f, 0.12f, 784f, 784f, Wave.Triangle, 0.4f);
                Tone(buffer, 0.24f, 0.3f, 1047f, 1047f, Wave.Triangle, 0.45f, decay: 9f);
                break;
            case SoundEffect.Hit:
                Noise(buffer, 0f, 0.09f, 0.45f, seed: 7);
                Tone(buffer, 0f, 0.16f, 190f, 60f, Wave.Sine, 0.6f, decay: 22f);
                break;
            case SoundEffect.Death:
                Tone(buffer, 0f, 0.42f, 420f, 110f, Wave.Triangle, 0.45f, decay: 5f, vibrato: 9f);
                Noise(buffer, 0f, 0.05f, 0.2f, seed: 11);
                break;
            case SoundEffect.Capture:
                // A strummed chord with a bright top: the flag goes up.
                Tone(buffer, 0.00f, 0.6f, 392f, 392f, Wave.Triangle, 0.3f, decay: 4f);
                Tone(buffer, 0.04f, 0.56f, 523f, 523f, Wave.Triangle, 0.3f, decay: 4f);
                Tone(buffer, 0.08f, 0.52f, 659f, 659f, Wave.Triangle, 0.3f, decay: 4f);
                Tone(buffer, 0.16f, 0.44f, 1047f, 1047f, Wave.Square, 0.12f, decay: 5f);
                break;
            case SoundEffect.Win:
                Tone(buffer, 0.00f, 0.14f, 523f, 523f, Wave.Square, 0.18f);
                Tone(buffer, 0.12f, 0.14f, 659f, 659f, Wave.Square, 0.18f);
                Tone(buffer, 0.24f, 0.14f, 784f, 784f, Wave.Square, 0.18f);
                Tone(buffer, 0.36f, 0.7f, 1047f, 1047f, Wave.Square, 0.18f, decay: 3f, vibrato: 5f);
                Tone(buffer, 0.36f, 0.7f, 659f, 659f, Wave.Triangle, 0.25f, decay: 3f);
                break;
            case SoundEffect.Lose:
                // Four falling notes, the last one sagging.
                Tone(buffer, 0.00f, 0.22f, 392f, 392f, Wave.Triangle, 0.42f, decay: 2f);
                Tone(buffer, 0.24f, 0.22f, 370f, 370f, Wave.Triangle, 0.42f, decay: 2f);
                Tone(buffer, 0.48f, 0.22f, 349f, 349f, Wave.Triangle, 0.42f, decay: 2f);
                Tone(buffer, 0.72f, 0.5f, 330f, 300f, Wave.Triangle, 0.42f, decay: 3f, vibrato: 6f);
                break;
            case SoundEffect.Gunshot:
                // A dry crack over a short low knock: it repeats fast, so it gets out of the way.
                Noise(buffer, 0f, 0.06f, 0.6f, seed: 23);
                Tone(buffer, 0f, 0.12f, 170f, 55f, Wave.Sine, 0.5f, decay: 30f);
                break;
            case SoundEffect.RifleCrack:
                // Sharper and brighter than a pistol, with a short ring after the crack: it carries across a fight.
                Noise(buffer, 0f, 0.04f, 0.75f, seed: 37);
                Tone(buffer, 0f, 0.09f, 900f, 300f, Wave.Square, 0.16f, decay: 40f);
                Tone(buffer, 0.01f, 0.2f, 210f, 70f, Wave.Sine, 0.45f, decay: 18f);
                break;
            case SoundEffect.ShotgunBlast:
                // A longer, lower boom with a tail of scattered noise.
                Noise(buffer, 0f, 0.16f, 0.6f, seed: 29);
                Tone(buffer, 0f, 0.26f, 120f, 38f, Wave.Sine, 0.65f, decay: 14f);
                Noise(buffer, 0.05f, 0.2f, 0.18f, seed: 31);
                break;
        }

        return ToPcm(buffer);
    }

    /// <summary>Seconds each effect lasts.</summary>
    public static float Length(SoundEffect effect) => effect switch
    {
        SoundEffect.PickUp => 0.16f,
        SoundEffect.PayTick => 0.05f,
        SoundEffect.Purchase => 0.56f,
        SoundEffect.Hit => 0.18f,
        SoundEffect.Death => 0.44f,
        SoundEffect.Capture => 0.62f,
        SoundEffect.Win => 1.08f,
        SoundEffect.Gunshot => 0.13f,
        SoundEffect.ShotgunBlast => 0.27f,
        SoundEffect.RifleCrack => 0.21f,
        _ => 1.24f,
    };

    private static int Samples(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch sliding
    /// from <paramref name="from"/> to <paramref name="to"/> Hz, under a 4 ms attack, an exponential decay
    /// and a 10 ms release that brings it back to silence.
    /// </summary>
    private static void Tone(float[] buffer, float start, float length, float from, float to, Wave wave, float level, float decay = 12f, float vibrato = 0f)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), buffer.Length - first);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var k = count > 1 ? (float)i / (count - 1) : 0f;
            var f = from + ((to - from) * k);
            if (vibrato > 0f)
            {
                f *= 1f + (0.025f * MathF.Sin(MathF.Tau * vibrato * t));
            }

            phase += f / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var s = wave switch
            {
                Wave.Square => p < 0.5f ? 0.6f : -0.6f,
                Wave.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                _ => MathF.Sin(MathF.Tau * p),
            };
            buffer[first + i] += s * level * Envelope(t, length, decay);
        }
    }

    private static void Noise(float[] buffer, float start, float length, float level, uint seed)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), buffer.Length - first);
        var state = seed * 2654435761u + 1u;
        var last = 0f;
        for (var i = 0; i < count; i++)
        {
            state = (state * 1664525u) + 1013904223u;
            var white = ((state >> 8) / (float)(1 << 24) * 2f) - 1f;
            // A little smoothing takes the hiss off: a thud, not static.
            last += (white - last) * 0.35f;
            buffer[first + i] += last * level * Envelope((float)i / SampleRate, length, 30f);
        }
    }

    private static float Envelope(float t, float length, float decay)
    {
        const float Attack = 0.004f;
        const float Release = 0.01f;
        var a = t < Attack ? t / Attack : 1f;
        var r = length - t < Release ? MathF.Max(0f, (length - t) / Release) : 1f;
        return a * r * MathF.Exp(-decay * t);
    }

    private static short[] ToPcm(float[] buffer)
    {
        var peak = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        }

        // Layers can add up past full scale; bring the loudest ones back under it.
        var gain = peak > 0.85f ? 0.85f / peak : 1f;
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(buffer[i] * gain * short.MaxValue), short.MinValue + 1, short.MaxValue);
        }

        return pcm;
    }
}
