using System;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Frontend.Passes;

namespace Tollbridge.Frontend.Audio;

/// <summary>
/// The speakers: the effects made once into sounds, a master volume and a mute. Without an audio
/// device the game runs silent and says so once.
/// </summary>
internal sealed class AudioPlayer : ISoundSink, IDisposable
{
    private const double BannerSeconds = 1.6;

    private static bool _toldSilent;

    private readonly Sound[] _sounds = new Sound[SoundSynth.All.Length];
    private readonly bool _ready;
    private double _bannerUntil = double.NegativeInfinity;
    private string _banner = string.Empty;
    private bool _disposed;

    private AudioPlayer(bool ready, float volume, bool muted)
    {
        _ready = ready;
        Volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        Muted = muted;
    }

    public float Volume { get; private set; }

    public bool Muted { get; private set; }

    /// <summary>No device was found: every play is dropped.</summary>
    public bool IsSilent => !_ready;

    /// <summary>Opens the default output device and makes the sounds; call once the window is up.</summary>
    public static AudioPlayer Open(float volume, bool muted, bool verbose)
    {
        // The libraries report a missing device with dozens of lines of their own; one of ours is enough.
        if (verbose)
        {
            Raylib.InitAudioDevice();
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            QuietStderr.Run(Raylib.InitAudioDevice);
        }

        var ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var player = new AudioPlayer(ready, volume, muted);
        if (!ready)
        {
            if (!_toldSilent)
            {
                _toldSilent = true;
                Console.Error.WriteLine("tollbridge: no audio device found; the game runs without sound.");
            }

            return player;
        }

        player.Load();
        player.ApplyVolume();
        return player;
    }

    public void Play(SoundEffect effect, float pitch)
    {
        if (!_ready || _disposed || Muted || Volume <= 0f)
        {
            return;
        }

        var i = (int)effect;
        if ((uint)i >= (uint)_sounds.Length)
        {
            return;
        }

        var sound = _sounds[i];
        Raylib.SetSoundPitch(sound, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.5f, 2f) : 1f);
        Raylib.PlaySound(sound);
    }

    /// <summary>Flips the mute and shows it for a moment; the caller keeps it in the settings.</summary>
    public void ToggleMute(double now)
    {
        Muted = !Muted;
        ApplyVolume();
        _banner = !_ready ? "No sound device" : Muted ? "Sound off  (M)" : "Sound on  (M)";
        _bannerUntil = now + BannerSeconds;
    }

    /// <summary>The short note a mute leaves at the top of the window.</summary>
    public void DrawBanner(UiText text, int width, int height, double now)
    {
        if (now >= _bannerUntil || _banner.Length == 0)
        {
            return;
        }

        var scale = Math.Clamp(height / 720f, 0.6f, 2.5f);
        var fade = (float)Math.Clamp((_bannerUntil - now) / 0.3, 0.0, 1.0);
        var size = 28f * scale;
        var extent = text.Measure(_banner, size);
        var pad = new Vector2(22f, 10f) * scale;
        var box = new Rectangle((width - extent.X) / 2f - pad.X, 24f * scale, extent.X + (2f * pad.X), extent.Y + (2f * pad.Y));
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(16, 28, 52, (int)(190 * fade)));
        text.DrawCentred(_banner, new Vector2(width / 2f, box.Y + (box.Height / 2f)), size, new Color(255, 255, 255, (int)(255 * fade)));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_ready)
        {
            return;
        }

        for (var i = 0; i < _sounds.Length; i++)
        {
            Raylib.UnloadSound(_sounds[i]);
        }

        Raylib.CloseAudioDevice();
    }

    private void Load()
    {
        for (var i = 0; i < SoundSynth.All.Length; i++)
        {
            var effect = SoundSynth.All[i];
            var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile.Encode(SoundSynth.Make(effect), SoundSynth.SampleRate));
            _sounds[(int)effect] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
    }

    private void ApplyVolume()
    {
        if (_ready)
        {
            Raylib.SetMasterVolume(Muted ? 0f : Volume);
        }
    }
}
