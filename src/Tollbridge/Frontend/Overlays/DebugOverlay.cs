/*
 * Gathers frame timings and counts into six cached text lines and paints them in a corner panel.
 * Record takes one frame's numbers, folds the timings into a running window and, while visible,
 * rebuilds the lines whose numbers moved. Draw only measures and paints those cached lines, so a
 * frame that has just become visible needs its Record before its Draw to show current text.
 */
using System;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Frontend.Passes;

namespace Tollbridge.Frontend.Overlays;

/// <summary>
/// F1: frame time, fixed steps, objects, agents, character states and draw calls. Timings are averaged over a quarter
/// second, and the lines are formatted only when what they show changed.
/// </summary>
internal sealed class DebugOverlay
{
    private const float RefreshSeconds = 0.25f;

    private readonly string[] _lines = new string[6];
    /// <summary>
    /// The number last formatted for each slot; Record gives every figure a fixed slot, and two
    /// figures sharing one would force a rebuild each frame.
    /// </summary>
    private readonly int[] _shown = new int[16];
    private float _accumulated;
    private float _worst;
    private int _frames;
    private float _sinceRefresh;
    private float _averageMs;
    private float _worstMs;

    public DebugOverlay()
    {
        Array.Fill(_lines, string.Empty);
        // Starts every slot at a value no real count reaches, so a first reading of 0 still counts
        // as a change and its line gets written.
        Array.Fill(_shown, int.MinValue);
    }

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    public void Record(in FrameStats stats, string sceneName)
    {
        // Accumulates even while hidden, so the timings are already current when the overlay is
        // switched on.
        _accumulated += stats.FrameSeconds;
        _worst = MathF.Max(_worst, stats.FrameSeconds);
        _frames++;
        _sinceRefresh += stats.FrameSeconds;
        // The zero test publishes the very first frame at once instead of showing 0 ms for a
        // quarter second.
        if (_sinceRefresh >= RefreshSeconds || _averageMs == 0f)
        {
            _averageMs = _frames > 0 ? _accumulated / _frames * 1000f : 0f;
            _worstMs = _worst * 1000f;
            _accumulated = 0f;
            _worst = 0f;
            _frames = 0;
            _sinceRefresh = 0f;
        }

        if (!Visible)
        {
            return;
        }

        // Compares in the tenths that are printed: 16.67 ms becomes 167 and reads 16.7, and jitter
        // below that causes no new string.
        var avgTenths = (int)MathF.Round(_averageMs * 10f);
        var worstTenths = (int)MathF.Round(_worstMs * 10f);
        // The single bar is deliberate: it runs both calls so both slots are stored, where a short
        // circuit would leave the second stale and trigger another rebuild next frame.
        if (Changed(0, avgTenths) | Changed(1, worstTenths))
        {
            var fps = _averageMs > 0f ? 1000f / _averageMs : 0f;
            _lines[0] = $"frame {avgTenths / 10f:0.0} ms  ({fps:0} fps, worst {worstTenths / 10f:0.0} ms)";
        }

        if (Changed(2, stats.FixedSteps) | Changed(3, (int)MathF.Round(stats.TimeScale * 100f)))
        {
            _lines[1] = $"fixed steps {stats.FixedSteps}   time scale {stats.TimeScale:0.##}";
        }

        if (Changed(4, stats.Objects) | Changed(5, stats.Agents) | Changed(8, stats.Characters))
        {
            _lines[2] = $"objects {stats.Objects}   agents {stats.Agents}   characters {stats.Characters}";
        }

        if (Changed(9, stats.Idle) | Changed(10, stats.Running) | Changed(11, stats.Attacking) | Changed(12, stats.Down))
        {
            _lines[3] = $"states: idle {stats.Idle}   run {stats.Running}   attack {stats.Attacking}   down {stats.Down}";
        }

        if (Changed(6, stats.DrawCalls) | Changed(7, stats.Instances))
        {
            _lines[4] = $"draw calls {stats.DrawCalls}   meshes {stats.Instances}";
        }

        // A reference test is enough, since taking over an equal string costs only an assignment.
        if (!ReferenceEquals(_lines[5], sceneName))
        {
            _lines[5] = sceneName;
        }
    }

    /// <summary>
    /// Bottom left, out of the way of the HUD: its money and squad readouts sit top left and the goal bars
    /// top right, and the overlay must not hide what it is there to explain.
    /// </summary>
    public void Draw(UiText text, int width, int height)
    {
        if (!Visible)
        {
            return;
        }

        var size = TextSize(height);
        var widest = 0f;
        foreach (var line in _lines)
        {
            widest = MathF.Max(widest, text.Measure(line, size).X);
        }

        var box = Placement(widest, _lines.Length, width, height);
        var lineHeight = size * 1.3f;
        Raylib.DrawRectangleRounded(box, 0.12f, 6, new Color(12, 20, 36, 190));
        for (var i = 0; i < _lines.Length; i++)
        {
            var colour = i == _lines.Length - 1 ? new Color(150, 200, 255, 255) : new Color(235, 245, 255, 255);
            text.Draw(_lines[i], new Vector2(box.X + size * 0.6f, box.Y + size * 0.5f + i * lineHeight), size, colour);
        }
    }

    /// <summary>
    /// Text is 18 pixels at a height of 720 and 27 at 1080, held between 13.5 and 36.
    /// </summary>
    internal static float TextSize(int height) => Math.Clamp(height / 720f, 0.75f, 2f) * 18f;

    /// <summary>The panel for <paramref name="lines"/> lines whose widest is <paramref name="textWidth"/>, in the bottom-left corner.</summary>
    internal static Rectangle Placement(float textWidth, int lines, int width, int height)
    {
        var size = TextSize(height);
        var margin = size * 0.6f;
        var w = MathF.Min(textWidth + size * 1.2f, MathF.Max(0f, width - 2f * margin));
        // Six lines at height 720 give 18 * 1.3 * 6 + 18 = 158.4; the extra size is the half-size
        // padding Draw leaves above and below.
        var h = size * 1.3f * lines + size;
        return new Rectangle(margin, MathF.Max(0f, height - margin - h), w, h);
    }

    /// <summary>
    /// Stores the new value as it compares, so a second call with the same value answers false.
    /// </summary>
    private bool Changed(int slot, int value)
    {
        if (_shown[slot] == value)
        {
            return false;
        }

        _shown[slot] = value;
        return true;
    }
}
