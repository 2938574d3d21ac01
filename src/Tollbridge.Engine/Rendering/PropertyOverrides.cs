using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Rendering;

/// <summary>
/// Named values that one renderer uses in place of its material's. Callers keep one and reuse it:
/// read a renderer's overrides into it, change a value, apply it back.
/// </summary>
public sealed class PropertyOverrides
{
    private readonly List<string> _colorNames = new(2);
    private readonly List<ColorRgba> _colors = new(2);
    private readonly List<string> _floatNames = new(2);
    private readonly List<float> _floats = new(2);

    public bool IsEmpty => _colorNames.Count == 0 && _floatNames.Count == 0;

    public int ColorCount => _colorNames.Count;

    public void SetColor(string name, ColorRgba color)
    {
        ArgumentNullException.ThrowIfNull(name);
        name = Canonical(name);
        var at = _colorNames.IndexOf(name);
        if (at >= 0)
        {
            _colors[at] = color;
            return;
        }

        _colorNames.Add(name);
        _colors.Add(color);
    }

    public bool TryGetColor(string name, out ColorRgba color)
    {
        var at = name is null ? -1 : _colorNames.IndexOf(Canonical(name));
        color = at >= 0 ? _colors[at] : default;
        return at >= 0;
    }

    /// <summary>The override, or transparent black when there is none (use <see cref="TryGetColor"/> to tell).</summary>
    public ColorRgba GetColor(string name) => TryGetColor(name, out var c) ? c : default;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var at = _floatNames.IndexOf(name);
        if (at >= 0)
        {
            _floats[at] = value;
            return;
        }

        _floatNames.Add(name);
        _floats.Add(value);
    }

    public bool TryGetFloat(string name, out float value)
    {
        var at = name is null ? -1 : _floatNames.IndexOf(name);
        value = at >= 0 ? _floats[at] : 0f;
        return at >= 0;
    }

    public bool RemoveColor(string name)
    {
        var at = name is null ? -1 : _colorNames.IndexOf(Canonical(name));
        if (at < 0)
        {
            return false;
        }

        _colorNames.RemoveAt(at);
        _colors.RemoveAt(at);
        return true;
    }

    public void Clear()
    {
        _colorNames.Clear();
        _colors.Clear();
        _floatNames.Clear();
        _floats.Clear();
    }

    /// <summary>Makes this hold exactly what <paramref name="source"/> holds.</summary>
    public void CopyFrom(PropertyOverrides source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
        {
            return;
        }

        Clear();
        _colorNames.AddRange(source._colorNames);
        _colors.AddRange(source._colors);
        _floatNames.AddRange(source._floatNames);
        _floats.AddRange(source._floats);
    }

    // "_Color" and "_BaseColor" are one property, so a tint set under either name is found under both.
    private static string Canonical(string name) => MaterialProperties.IsBaseColor(name) ? MaterialProperties.BaseColor : name;
}
