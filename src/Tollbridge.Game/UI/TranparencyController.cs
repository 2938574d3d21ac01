using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Game.UI;

/// <summary>
/// Scenery that turns half transparent while it hides the player. The tint goes through each renderer's
/// own overrides: the material is shared with every other tree or wall that wears it.
/// </summary>
public sealed class TranparencyController : Behaviour
{
    public const float TransparentAlpha = 0.5f;

    private Renderer[]? _rens;
    private PropertyOverrides? _block;

    /// <summary>The renderers to tint; all active ones of the object and its children when left unset.</summary>
    public Renderer[]? Rens
    {
        get => _rens;
        init => _rens = value;
    }

    public bool IsTransparent { get; private set; }

    public void SetTransparent()
    {
        Apply(TransparentAlpha);
        IsTransparent = _rens is { Length: > 0 };
    }

    public void SetOpaque()
    {
        Apply(1f);
        IsTransparent = false;
    }

    protected override void Awake()
    {
        if (_rens is not null)
        {
            return;
        }

        // Children wake after their parent, so "active" is read from the switches themselves rather
        // than from the hierarchy state, which is not settled yet while this object is waking.
        var found = new List<Renderer>();
        Owner.GetComponentsInChildren(found, includeInactive: true);
        for (var i = found.Count - 1; i >= 0; i--)
        {
            if (!IsSwitchedOn(found[i].Transform))
            {
                found.RemoveAt(i);
            }
        }

        _rens = found.ToArray();
    }

    private bool IsSwitchedOn(Transform t)
    {
        for (var node = t; node is not null; node = node.Parent)
        {
            if (!node.Owner.ActiveSelf)
            {
                return false;
            }

            if (node == Transform)
            {
                return true;
            }
        }

        return true;
    }

    private void Apply(float alpha)
    {
        if (_rens is null || _rens.Length == 0)
        {
            return;
        }

        _block ??= new PropertyOverrides();
        for (var i = 0; i < _rens.Length; i++)
        {
            var ren = _rens[i];
            if (!ren.IsAlive())
            {
                continue;
            }

            ren.GetPropertyOverrides(_block);
            _block.SetColor(MaterialProperties.BaseColor, ren.MaterialColor.WithAlpha(alpha));
            ren.SetPropertyOverrides(_block);
        }
    }
}
