using System;
using System.Numerics;
using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>
/// What a transform's last turn was worked out from and what it wrote. A turn whose every input is the
/// same, bit for bit, would write the very rotation the transform holds: it is left out, which spares the
/// rotation maths and keeps the transform (and all it carries) from being marked moved. A fighter standing
/// still, the gun of a soldier who neither walks nor turns, a label on a still parent all turn this way.
/// </summary>
internal struct TurnMemo
{
    private Transform? _transform;
    private Transform? _parent;
    private Vector3 _from;
    private Vector3 _towards;
    private Vector3 _up;
    private Quaternion _wanted;
    private Quaternion _parentRotation;
    private Quaternion _written;
    private bool _isSet;

    /// <summary>Turns <paramref name="transform"/> to look at <paramref name="point"/> unless that would change nothing.</summary>
    public void LookAt(Transform transform, Vector3 point, Vector3 up)
    {
        var from = transform.Position;
        var parent = transform.Parent;
        var parentRotation = parent is null ? Quaternion.Identity : parent.Rotation;
        if (Matches(transform, parent, from, point, up, default, parentRotation))
        {
            return;
        }

        transform.LookAt(point, up);
        Remember(transform, parent, from, point, up, default, parentRotation);
    }

    /// <summary>
    /// Holds <paramref name="transform"/> at the world rotation <paramref name="rotation"/> unless it already holds
    /// what that would write (its parent has not turned since and nothing else wrote its rotation).
    /// </summary>
    public void HoldRotation(Transform transform, Quaternion rotation)
    {
        var parent = transform.Parent;
        var parentRotation = parent is null ? Quaternion.Identity : parent.Rotation;
        if (Matches(transform, parent, default, default, default, rotation, parentRotation))
        {
            return;
        }

        transform.Rotation = rotation;
        Remember(transform, parent, default, default, default, rotation, parentRotation);
    }

    /// <summary>Forgets the last turn: the next one is worked out in full.</summary>
    public void Clear() => _isSet = false;

    private readonly bool Matches(Transform transform, Transform? parent, Vector3 from, Vector3 towards, Vector3 up, Quaternion wanted, Quaternion parentRotation) =>
        _isSet
        && ReferenceEquals(_transform, transform)
        && ReferenceEquals(_parent, parent)
        && SameBits(_from, from)
        && SameBits(_towards, towards)
        && SameBits(_up, up)
        && SameBits(_wanted, wanted)
        && SameBits(_parentRotation, parentRotation)
        && SameBits(_written, transform.LocalRotation);

    private void Remember(Transform transform, Transform? parent, Vector3 from, Vector3 towards, Vector3 up, Quaternion wanted, Quaternion parentRotation)
    {
        _transform = transform;
        _parent = parent;
        _from = from;
        _towards = towards;
        _up = up;
        _wanted = wanted;
        _parentRotation = parentRotation;
        _written = transform.LocalRotation;
        _isSet = true;
    }

    // Bits, not values: 0 and -0 (or two NaNs) compare equal as numbers yet may turn out differently.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
