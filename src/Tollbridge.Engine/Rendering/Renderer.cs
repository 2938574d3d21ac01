namespace Tollbridge.Engine.Rendering;

/// <summary>Anything the front end draws in the 3D scene with a material.</summary>
public abstract class Renderer : Component
{
    private readonly PropertyOverrides _overrides = new();

    public bool Enabled { get; set; } = true;

    /// <summary>Shared look; null draws in plain white.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the ground blob shadow is drawn under it.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Grows whenever the overrides change, so a front end may cache what it derives from them.</summary>
    public int OverridesVersion { get; private set; }

    /// <summary>On, alive and on an active object: what the front end should draw this frame.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    public bool HasOverrides => !_overrides.IsEmpty;

    /// <summary>The colour to draw: the "_BaseColor" override when set, else the material's colour.</summary>
    public ColorRgba Color => _overrides.TryGetColor(MaterialProperties.BaseColor, out var c) ? c : MaterialColor;

    public ColorRgba MaterialColor => Material?.Color ?? ColorRgba.White;

    /// <summary>Copies this renderer's overrides into <paramref name="into"/> (its old contents are dropped).</summary>
    public void GetPropertyOverrides(PropertyOverrides into)
    {
        System.ArgumentNullException.ThrowIfNull(into);
        into.CopyFrom(_overrides);
    }

    /// <summary>Replaces this renderer's overrides with a copy of <paramref name="from"/>; null clears them.</summary>
    public void SetPropertyOverrides(PropertyOverrides? from)
    {
        if (from is null)
        {
            _overrides.Clear();
        }
        else
        {
            _overrides.CopyFrom(from);
        }

        OverridesVersion++;
    }

    public void SetColor(string name, ColorRgba color)
    {
        _overrides.SetColor(name, color);
        OverridesVersion++;
    }

    /// <summary>The override under <paramref name="name"/>, else the material's value.</summary>
    public ColorRgba GetColor(string name)
    {
        if (_overrides.TryGetColor(name, out var c))
        {
            return c;
        }

        return Material?.GetColor(name) ?? ColorRgba.White;
    }

    public void ClearOverrides()
    {
        _overrides.Clear();
        OverridesVersion++;
    }
}
