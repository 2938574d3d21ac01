using System;
using System.Numerics;

namespace Tollbridge.Frontend.Meshes;

/// <summary>
/// Everything the 3D pass draws this frame, sorted into one list per shape (opaque, drawn in a single
/// instanced call each), the blob shadows (one call) and the see-through instances (far to near).
/// Buffers only grow, so a warm frame allocates nothing.
/// </summary>
internal sealed class InstanceBatch
{
    /// <summary>Below this alpha an instance is not drawn at all.</summary>
    public const float InvisibleAlpha = 0.004f;

    /// <summary>At or above this alpha an instance counts as opaque.</summary>
    public const float OpaqueAlpha = 0.996f;

    private readonly Matrix4x4[][] _opaque = new Matrix4x4[MeshLibrary.Count][];
    private readonly int[] _opaqueCounts = new int[MeshLibrary.Count];
    private Matrix4x4[] _shadows = new Matrix4x4[64];
    private Matrix4x4[] _plainShadows = new Matrix4x4[64];
    private int _plainShadowCount;
    private Matrix4x4[] _transparent = new Matrix4x4[64];
    private RenderMesh[] _transparentMeshes = new RenderMesh[64];
    private float[] _transparentDepths = new float[64];
    private int[] _order = new int[64];
    private Matrix4x4[] _sorted = new Matrix4x4[64];
    private RenderMesh[] _sortedMeshes = new RenderMesh[64];
    private ViewProjection _view;
    private int _roundShadowCount;

    public InstanceBatch()
    {
        for (var i = 0; i < _opaque.Length; i++)
        {
            _opaque[i] = new Matrix4x4[64];
        }
    }

    /// <summary>Blobs in the frame, round and plain alike.</summary>
    public int ShadowCount => _roundShadowCount + _plainShadowCount;

    public int TransparentCount { get; private set; }

    /// <summary>Opaque cards facing the eye, for what is drawn a few dozen pixels tall.</summary>
    public CardBatch Cards { get; } = new();

    /// <summary>Where the frame is seen from.</summary>
    public Vector3 Eye => _view.Position;

    public int InstanceCount
    {
        get
        {
            var total = ShadowCount + TransparentCount + Cards.Count;
            for (var i = 0; i < _opaqueCounts.Length; i++)
            {
                total += _opaqueCounts[i];
            }

            return total;
        }
    }

    /// <summary>Empties the batch for a new frame seen from <paramref name="view"/>.</summary>
    public void Begin(in ViewProjection view)
    {
        _view = view;
        Array.Clear(_opaqueCounts);
        _roundShadowCount = 0;
        _plainShadowCount = 0;
        TransparentCount = 0;
        Cards.Clear();
    }

    /// <summary>Adds a unit <paramref name="mesh"/> placed by <paramref name="world"/> (scale, rotation and position in world space).</summary>
    public void Add(RenderMesh mesh, in Matrix4x4 world, Vector4 color, bool unlit = false)
    {
        if (!(color.W >= InvisibleAlpha))
        {
            return;
        }

        var packed = Pack(world, color, unlit);
        if (color.W >= OpaqueAlpha)
        {
            ref var list = ref _opaque[(int)mesh];
            ref var count = ref _opaqueCounts[(int)mesh];
            Grow(ref list, count + 1);
            list[count++] = packed;
            return;
        }

        var n = TransparentCount;
        if (n + 1 > _transparent.Length)
        {
            var size = _transparent.Length * 2;
            Array.Resize(ref _transparent, size);
            Array.Resize(ref _transparentMeshes, size);
            Array.Resize(ref _transparentDepths, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _sorted, size);
            Array.Resize(ref _sortedMeshes, size);
        }

        _transparent[n] = packed;
        _transparentMeshes[n] = mesh;
        _transparentDepths[n] = _view.Depth(world.Translation);
        TransparentCount = n + 1;
    }

    /// <summary>
    /// A dark disc flat on the ground at <paramref name="ground"/>, <paramref name="diameter"/> across;
    /// <paramref name="plain"/> for one a few pixels wide, drawn as a hexagon (see <see cref="PlainShadows"/>).
    /// </summary>
    public void AddShadow(Vector3 ground, float diameter, float strength, bool plain = false)
    {
        if (!(diameter > 0.01f) || !(strength > InvisibleAlpha))
        {
            return;
        }

        // Lifted clear of the ground so the disc never fights the surface it lies on.
        var world = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(ground + new Vector3(0f, 0.03f, 0f));
        var packed = Pack(world, new Vector4(0.05f, 0.08f, 0.16f, MathF.Min(strength, 1f)), unlit: true);
        if (plain)
        {
            Grow(ref _plainShadows, _plainShadowCount + 1);
            _plainShadows[_plainShadowCount++] = packed;
            return;
        }

        Grow(ref _shadows, _roundShadowCount + 1);
        _shadows[_roundShadowCount++] = packed;
    }

    public ReadOnlySpan<Matrix4x4> Opaque(RenderMesh mesh) => _opaque[(int)mesh].AsSpan(0, _opaqueCounts[(int)mesh]);

    /// <summary>The round blobs, for <see cref="RenderMesh.Disc"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Shadows => _shadows.AsSpan(0, _roundShadowCount);

    /// <summary>The blobs under figures a few dozen pixels tall, for <see cref="RenderMesh.DiscDistant"/>.</summary>
    public ReadOnlySpan<Matrix4x4> PlainShadows => _plainShadows.AsSpan(0, _plainShadowCount);

    /// <summary>Orders the see-through instances far to near; read them back with <see cref="Transparent"/>.</summary>
    public void SortTransparent()
    {
        var n = TransparentCount;
        for (var i = 0; i < n; i++)
        {
            _order[i] = i;
            // Negated so the ascending sort puts the farthest first.
            _transparentDepths[i] = -_transparentDepths[i];
        }

        Array.Sort(_transparentDepths, _order, 0, n);
        for (var i = 0; i < n; i++)
        {
            _sorted[i] = _transparent[_order[i]];
            _sortedMeshes[i] = _transparentMeshes[_order[i]];
        }
    }

    /// <summary>The sorted see-through instances from <paramref name="start"/> that share its mesh.</summary>
    public ReadOnlySpan<Matrix4x4> TransparentRun(int start, out RenderMesh mesh)
    {
        mesh = _sortedMeshes[start];
        var end = start + 1;
        while (end < TransparentCount && _sortedMeshes[end] == mesh)
        {
            end++;
        }

        return _sorted.AsSpan(start, end - start);
    }

    /// <summary>The packed matrix: the render-space placement with the tint in its bottom row (see the shader).</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Vector4 color, bool unlit)
    {
        var m = CoordinateSpace.ToRender(world);
        m.M41 = Math.Clamp(color.X, 0f, 1f);
        m.M42 = Math.Clamp(color.Y, 0f, 1f);
        m.M43 = Math.Clamp(color.Z, 0f, 1f);
        var alpha = Math.Clamp(color.W, 0f, 1f);
        m.M44 = unlit ? -alpha : alpha;
        return m;
    }

    private static void Grow(ref Matrix4x4[] list, int needed)
    {
        if (needed > list.Length)
        {
            Array.Resize(ref list, Math.Max(needed, list.Length * 2));
        }
    }
}
