using System;

namespace Tollbridge.Engine;

/// <summary>
/// One byte per transform of a world, set when the transform is written and cleared each time physics has
/// looked at every collider. Physics keeps, for each collider, the places of its transform and of up to three
/// of its ancestors: a collider none of whose chain was written since the last look cannot have moved, and
/// is passed over without reading its transform at all (in a crowd most colliders stand still in any one
/// step, and reading each of their scattered transforms was most of the step).
/// </summary>
internal sealed class TransformMarks
{
    /// <summary>The place of no transform (a root's missing parent): never marked.</summary>
    public const int None = 0;

    /// <summary>The place of no transform that always reads as written: a watcher that names it looks every time.</summary>
    public const int Always = 1;

    private const int FirstPlace = 2;

    private byte[] _written = new byte[256];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _next = FirstPlace;

    public TransformMarks() => _written[Always] = 1;

    /// <summary>Indexed by a transform's place; non-zero when it was written since the last clearing.</summary>
    public byte[] Written => _written;

    /// <summary>A place for a new transform, marked as written (a new transform has moved, as far as anyone knows).</summary>
    public int Acquire()
    {
        var place = _freeCount > 0 ? _free[--_freeCount] : _next++;
        if (place >= _written.Length)
        {
            Array.Resize(ref _written, _written.Length * 2);
        }

        _written[place] = 1;
        return place;
    }

    /// <summary>
    /// The place of a destroyed transform goes back for reuse, marked: a collider whose chain still names it
    /// reads its own transform again and finds its chain afresh.
    /// </summary>
    public void Release(int place)
    {
        if (place < FirstPlace || place >= _next)
        {
            return;
        }

        _written[place] = 1;
        if (_freeCount == _free.Length)
        {
            Array.Resize(ref _free, _free.Length * 2);
        }

        _free[_freeCount++] = place;
    }

    /// <summary>Every transform counts as unwritten from now on.</summary>
    public void Clear() => Array.Clear(_written, FirstPlace, _next - FirstPlace);
}
