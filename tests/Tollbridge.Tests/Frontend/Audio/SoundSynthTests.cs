/*
 * Checks the generated sound effects as raw 16-bit samples, and the wave file made from such
 * samples byte by byte. The effect checks run over SoundSynth.All, so an effect added there is
 * held to the same limits of length, loudness and quiet ends.
 */
using System;
using System.Buffers.Binary;
using Tollbridge.Frontend.Audio;
using Xunit;

namespace Tollbridge.Tests.Frontend.Audio;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Effects()
    {
        var data = new TheoryData<string>();
        foreach (var e in SoundSynth.All)
        {
            data.Add(e.ToString());
        }

        return data;
    }

    /// <summary>
    /// The peak must lie between a fifth and nine tenths of full scale, 6553 to 29490. The first
    /// and last samples may be at most 655, about 2%, since a jump at either end would click.
    /// </summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_unclipped_and_starts_and_ends_in_silence(string name)
    {
        var effect = Enum.Parse<SoundEffect>(name);
        var pcm = SoundSynth.Make(effect);
        var seconds = pcm.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.03f, 1.5f);
        Assert.Equal((int)MathF.Ceiling(SoundSynth.Length(effect) * SoundSynth.SampleRate), pcm.Length);

        var peak = 0;
        foreach (var s in pcm)
        {
            // Widened to int first, because Math.Abs on the lowest short value throws.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        Assert.InRange(peak, short.MaxValue / 5, (int)(short.MaxValue * 0.9f));
        Assert.InRange(Math.Abs((int)pcm[0]), 0, short.MaxValue / 50);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, short.MaxValue / 50);
    }

    /// <summary>
    /// Arrays are compared by content, so noise drawn from an unseeded source would fail here.
    /// </summary>
    [Fact]
    public void The_effects_are_the_same_on_every_run_and_differ_from_each_other()
    {
        Assert.Equal(SoundSynth.Make(SoundEffect.Hit), SoundSynth.Make(SoundEffect.Hit));
        Assert.NotEqual(SoundSynth.Make(SoundEffect.Win), SoundSynth.Make(SoundEffect.Lose));
        Assert.True(SoundSynth.Length(SoundEffect.PayTick) < SoundSynth.Length(SoundEffect.PickUp), "a tick repeats fast and must be shorter than a pick-up");
    }

    [Fact]
    public void A_wave_file_carries_its_samples_behind_a_riff_header()
    {
        short[] samples = { 0, 1000, -1000, short.MaxValue };
        var bytes = WaveFile.Encode(samples, 22050);

        // Four samples of two bytes follow a 44-byte header, 52 in all. The size at offset 4
        // leaves out the first eight bytes, giving 44, and the third sample sits at 44 + 2 * 2 =
        // 48.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(-1000, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(48)));
    }
}
