using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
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

    /// <summary>
    /// Whether a line cast from <paramref name="from"/> to <paramref name="to"/> against <paramref name="mask"/>
    /// could meet one of this piece's own colliders: it tests the box round each, so a false is sure and a
    /// true only says the real cast is worth making.
    /// </summary>
    public bool MayMeetLine(Vector3 from, Vector3 to, LayerMask mask)
    {
        if (IsDestroyed || !Owner.ActiveInHierarchy || !mask.Contains(Owner.Layer))
        {
            return false;
        }

        var components = Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Enabled: true, IsDestroyed: false } collider && SegmentMeetsBox(from, to, collider.Bounds))
            {
                return true;
            }
        }

        return false;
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

    /// <summary>The slab test, with the box grown by a hair so a line grazing a face still counts.</summary>
    private static bool SegmentMeetsBox(Vector3 from, Vector3 to, Bounds box)
    {
        const float margin = 1e-3f;
        var min = box.Min - new Vector3(margin);
        var max = box.Max + new Vector3(margin);
        var delta = to - from;
        var enter = 0f;
        var leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = from[axis];
            var d = delta[axis];
            var lo = min[axis];
            var hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // Also false for a box that is not finite: physics files such a shape nowhere.
                if (!(start >= lo && start <= hi))
                {
                    return false;
                }

                continue;
            }

            var t0 = (lo - start) / d;
            var t1 = (hi - start) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (!(enter <= leave))
            {
                return false;
            }
        }

        return true;
    }
}
