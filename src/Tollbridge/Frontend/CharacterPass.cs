using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Frontend;

/// <summary>
/// Finds the characters (an animator with a mesh renderer on the same object: the body's stand-in
/// shape), poses each from its animator and draws the figure in the body's colour, with a blob shadow.
/// Renderers further down a character's tree move with it: under a hand or hold point they follow the
/// right arm, anything else (a carried stack) follows the body.
/// </summary>
internal sealed class CharacterPass
{
    private static readonly string[] WeaponParameters = { "WeaponType", "WeaponTypeInt", "weaponType", "Weapon" };
    private static readonly string[] SpeedParameters = { "Speed", "speed", "MoveSpeed" };

    private static readonly Dictionary<string, (PoseKind Kind, int Weapon)> StateCache = new(StringComparer.Ordinal);

    private readonly List<Animator> _animators = new(256);
    private readonly Dictionary<Transform, int> _slotOf = new(256);
    private Slot[] _slots = new Slot[256];
    private readonly int[] _kindCounts = new int[4];

    /// <summary>Characters found in the last frame.</summary>
    public int Count { get; private set; }

    /// <summary>Characters on the screen in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Characters whose base layer was in a state of this family in the last frame.</summary>
    public int CountOf(PoseKind kind) => _kindCounts[(int)kind];

    public void Add(World world, InstanceBatch batch, in ViewProjection view, float clock)
    {
        _slotOf.Clear();
        _animators.Clear();
        Count = 0;
        Drawn = 0;
        Array.Clear(_kindCounts);
        world.FindObjectsOfType(_animators);
        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            var body = animator.Owner.GetComponent<MeshRenderer>();
            if (body is null || !body.IsVisible || !animator.Owner.ActiveInHierarchy)
            {
                continue;
            }

            var colour = body.Color.ToVector4();
            if (!(colour.W >= InstanceBatch.InvisibleAlpha))
            {
                continue;
            }

            var t = body.Transform;
            var scale = t.LossyScale;
            var height = MathF.Abs(body.Size.Y * scale.Y);
            var width = MathF.Abs(MathF.Max(body.Size.X * scale.X, body.Size.Z * scale.Z));
            var feet = t.TransformPoint(body.Center - new Vector3(0f, body.Size.Y * 0.5f, 0f));
            var root = CharacterRig.Root(feet, Upright(t.Rotation), height);

            // Crowds must not breathe in step: each character's clock is offset by who it is.
            var pose = Pose(animator, clock + (animator.InstanceId % 97) * 0.37f);
            _kindCounts[(int)Classify(animator.GetStateInfo(0).StateName).Kind]++;
            var middle = feet + new Vector3(0f, height * 0.5f, 0f);
            if (view.CanSee(middle, height * 0.75f))
            {
                var pixels = view.PixelsPerUnit(MathF.Max(view.Depth(middle), ViewProjection.NearPlane)) * height;
                CharacterRig.Add(batch, root, pose, colour, near: pixels >= CharacterRig.NearPixels);
                if (body.CastShadows)
                {
                    batch.AddShadow(feet, MathF.Max(width, height * 0.3f) * (1.5f + 0.6f * pose.Fall), 0.3f * colour.W);
                }

                Drawn++;
            }

            if (Count == _slots.Length)
            {
                Array.Resize(ref _slots, Count * 2);
            }

            _slots[Count] = new Slot(CharacterRig.BodyDelta(root, pose), CharacterRig.HeldDelta(root, pose));
            _slotOf[animator.Owner.Transform] = Count;
            Count++;
        }

        _animators.Clear();
    }

    /// <summary>
    /// How a renderer moves with the character it belongs to (identity for scenery); whether it is the
    /// body the figure replaces; whether it is carried (and so casts no blob of its own).
    /// </summary>
    public Matrix4x4 Place(MeshRenderer renderer, out bool isBody, out bool carried)
    {
        isBody = false;
        carried = false;
        if (_slotOf.Count == 0)
        {
            return Matrix4x4.Identity;
        }

        var node = renderer.Transform;
        if (_slotOf.ContainsKey(node))
        {
            isBody = true;
            return Matrix4x4.Identity;
        }

        for (var t = node.Parent; t is not null; t = t.Parent)
        {
            if (_slotOf.TryGetValue(t, out var slot))
            {
                carried = true;
                // Only things on a character pay for the name checks, scenery never does.
                for (var h = node; h != t; h = h!.Parent)
                {
                    if (IsHand(h!.Owner.Name))
                    {
                        return _slots[slot].Held;
                    }
                }

                return _slots[slot].Body;
            }
        }

        return Matrix4x4.Identity;
    }

    /// <summary>The pose from the base layer, with an upper-body layer's attack blended over the arms by its weight.</summary>
    internal static CharacterPose Pose(Animator animator, float clock)
    {
        var weapon = ReadInt(animator, WeaponParameters, -1);
        var speed = ReadFloat(animator, SpeedParameters, 1f);
        var pose = LayerPose(animator.GetStateInfo(0), weapon, speed, clock);
        if (animator.LayerCount > 1)
        {
            var weight = animator.GetLayerWeight(1);
            var upper = animator.GetStateInfo(1);
            if (weight > 0.01f && CharacterPoser.KindOf(upper.StateName) == PoseKind.Attack && pose.Fall <= 0f)
            {
                var arms = LayerPose(upper, weapon, speed, clock);
                pose = BlendUpper(pose, arms, Math.Clamp(weight, 0f, 1f));
            }
        }

        return pose;
    }

    private static CharacterPose LayerPose(in AnimatorStateInfo info, int weaponParameter, float speed, float clock)
    {
        var current = StatePose(info.StateName, info.Loop ? info.NormalizedTime : info.ClipTime, weaponParameter, speed, clock);
        if (!info.IsInTransition || info.TransitionProgress >= 1f)
        {
            return current;
        }

        var previous = StatePose(info.PreviousStateName, info.PreviousClipTime, weaponParameter, speed, clock);
        return Blend(previous, current, info.TransitionProgress);
    }

    private static CharacterPose StatePose(string? state, float time, int weaponParameter, float speed, float clock)
    {
        var (kind, named) = Classify(state);
        var weapon = named >= 0 ? named : WeaponOf(null, weaponParameter);
        return CharacterPoser.Evaluate(kind, time, speed, weapon, clock);
    }

    /// <summary>A state's family and the weapon its name gives (-1 for none), worked out once per name: a crowd asks every frame.</summary>
    private static (PoseKind Kind, int Weapon) Classify(string? state)
    {
        if (string.IsNullOrEmpty(state))
        {
            return (PoseKind.Idle, -1);
        }

        lock (StateCache)
        {
            if (StateCache.TryGetValue(state, out var known))
            {
                return known;
            }

            var result = (CharacterPoser.KindOf(state), NamedWeapon(state));
            if (StateCache.Count > 512)
            {
                StateCache.Clear();
            }

            StateCache.Add(state, result);
            return result;
        }
    }


    /// <summary>The weapon kind: named in the state ("AttackRifle"), else the animator's weapon parameter, else bare hands.</summary>
    internal static int WeaponOf(string? state, int parameter)
    {
        var named = NamedWeapon(state);
        if (named >= 0)
        {
            return named;
        }

        return parameter is >= CharacterPoser.Unarmed and <= CharacterPoser.Rifle ? parameter : CharacterPoser.Unarmed;
    }

    /// <summary>The weapon kind a state's name spells out, or -1 when it names none.</summary>
    private static int NamedWeapon(string? state)
    {
        if (string.IsNullOrEmpty(state))
        {
            return -1;
        }

        if (Has(state, "shotgun"))
        {
            return CharacterPoser.Shotgun;
        }

        if (Has(state, "rifle"))
        {
            return CharacterPoser.Rifle;
        }

        if (Has(state, "gun") || Has(state, "pistol") || Has(state, "onehanded"))
        {
            return CharacterPoser.Gun;
        }

        if (Has(state, "melee") || Has(state, "sword"))
        {
            return CharacterPoser.Melee;
        }

        return Has(state, "unarmed") || Has(state, "punch") ? CharacterPoser.Unarmed : -1;
    }

    private static bool IsHand(string name) => Has(name, "hand") || Has(name, "hold") || Has(name, "weapon");

    private static bool Has(string text, string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);

    private static int ReadInt(Animator animator, string[] names, int fallback)
    {
        foreach (var name in names)
        {
            if (animator.HasParameter(name))
            {
                return animator.GetInteger(name);
            }
        }

        return fallback;
    }

    private static float ReadFloat(Animator animator, string[] names, float fallback)
    {
        foreach (var name in names)
        {
            if (animator.HasParameter(name))
            {
                return animator.GetFloat(name);
            }
        }

        return fallback;
    }

    /// <summary>Keeps the heading only: a figure always stands up straight, whatever its stand-in's tilt.</summary>
    private static Quaternion Upright(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward.Y = 0f;
        return forward.LengthSquared() < 1e-8f ? Quaternion.Identity : MathUtil.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    private static CharacterPose Blend(in CharacterPose a, in CharacterPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CharacterPose
        {
            Bob = Lerp(a.Bob, b.Bob, t),
            Lean = Lerp(a.Lean, b.Lean, t),
            Twist = Lerp(a.Twist, b.Twist, t),
            LeftLeg = Lerp(a.LeftLeg, b.LeftLeg, t),
            RightLeg = Lerp(a.RightLeg, b.RightLeg, t),
            LeftArm = Lerp(a.LeftArm, b.LeftArm, t),
            RightArm = Lerp(a.RightArm, b.RightArm, t),
            LeftArmOut = Lerp(a.LeftArmOut, b.LeftArmOut, t),
            RightArmOut = Lerp(a.RightArmOut, b.RightArmOut, t),
            Fall = Lerp(a.Fall, b.Fall, t),
            HeldSwing = Lerp(a.HeldSwing, b.HeldSwing, t),
        };
    }

    /// <summary>Legs and bob from the base; arms, lean and twist from the upper layer by its weight.</summary>
    private static CharacterPose BlendUpper(in CharacterPose body, in CharacterPose arms, float weight)
    {
        var blended = Blend(body, arms, weight);
        blended.LeftLeg = body.LeftLeg;
        blended.RightLeg = body.RightLeg;
        blended.Bob = body.Bob;
        blended.Fall = body.Fall;
        return blended;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private readonly record struct Slot(Matrix4x4 Body, Matrix4x4 Held);
}
