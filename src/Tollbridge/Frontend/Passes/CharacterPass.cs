using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Frontend.Meshes;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Frontend.Passes;

/// <summary>
/// Finds the characters (an animator with a mesh renderer on the same object: the body's stand-in
/// shape), poses each from its animator and draws the figure in the body's colour, with a blob shadow.
/// Renderers further down a character's tree move with it: under a <see cref="HeldItemAnchor"/> they
/// follow the right arm, anything else (a carried stack) follows the body. The pose comes from the tag
/// on each animator state, the weapon kind and speed from the character's animation driver; a character
/// whose health drops flinches and flashes.
/// </summary>
internal sealed class CharacterPass
{
    /// <summary>How far towards white a body flashes the instant it is hit.</summary>
    private const float HitFlash = 0.65f;

    /// <summary>Below this many characters the figures are built on this thread alone: waking the workers would cost more.</summary>
    public const int ParallelFrom = 64;

    /// <summary>Figures and blobs shorter (or narrower) than this many pixels are not drawn: they would cover a pixel or less.</summary>
    public const float MinPixels = 1.5f;

    /// <summary>
    /// How far round a character, in its heights, what it carries and holds may reach: a character
    /// further than that outside the view is not posed at all.
    /// </summary>
    public const float PosedReach = 3f;

    /// <summary>Cards in a figure: a box per limb and the body, two for the head and one per eye.</summary>
    private const int FigureCards = 9;

    private readonly List<Animator> _animators = new(256);
    private readonly List<Player> _players = new(2);
    private readonly Dictionary<Animator, Link> _links = new(256);
    private readonly Dictionary<Transform, int> _slotOf = new(256);
    private readonly Dictionary<MeshRenderer, Owner> _owners = new(1024);
    private Slot[] _slots = new Slot[256];
    private Figure[] _figures = new Figure[256];
    private Matrix4x4[] _parts = new Matrix4x4[256 * CharacterRig.Parts];
    private CardBatch?[] _cards = new CardBatch?[256];
    private readonly int[] _kindCounts = new int[4];
    private readonly bool _playerOnly;
    private readonly Action<int> _build;
    private ViewProjection _view;

    public CharacterPass()
        : this(playerOnly: false)
    {
    }

    /// <summary>
    /// <paramref name="playerOnly"/>: only the player's figure, without its shadow, for drawing it again
    /// over the world's labels.
    /// </summary>
    public CharacterPass(bool playerOnly)
    {
        _playerOnly = playerOnly;
        _build = Build;
    }

    /// <summary>Characters from which the figures are spread over the worker threads (<see cref="ParallelFrom"/> unless set).</summary>
    public int SpreadFrom { get; init; } = ParallelFrom;

    /// <summary>Characters found in the last frame.</summary>
    public int Count { get; private set; }

    /// <summary>Characters on the screen in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Characters whose base layer was in a state of this family in the last frame.</summary>
    public int CountOf(AnimationPose kind) => _kindCounts[(int)kind];

    /// <summary>
    /// Finds the characters and reads what each figure needs from the scene here, on the calling
    /// thread (transforms work out their world placement when first read); poses and builds the
    /// figures over the worker threads, each into its own slot; then adds the slots to the batch in
    /// character order, so the frame comes out the same however the work was split.
    /// </summary>
    public void Add(World world, InstanceBatch batch, in ViewProjection view, float clock)
    {
        _slotOf.Clear();
        Count = 0;
        Drawn = 0;
        Array.Clear(_kindCounts);
        FindCharacters(world);
        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            var link = LinkOf(animator);
            var body = link.BodyOf(animator);
            if (body is null || !body.IsVisible || !animator.Owner.ActiveInHierarchy)
            {
                continue;
            }

            var colour = body.Color.ToVector4();
            if (!(colour.W >= InstanceBatch.InvisibleAlpha))
            {
                continue;
            }

            var flinch = link.Flinch(clock);
            if (flinch > 0f)
            {
                var white = new Vector4(1f, 1f, 1f, colour.W);
                colour = Vector4.Lerp(colour, white, HitFlash * flinch);
            }

            var t = body.Transform;
            var scale = t.LossyScale;
            Reserve(Count + 1);
            _figures[Count] = new Figure
            {
                Animator = animator,
                Driver = link.Driver,
                // Read here: a holder with nothing in hand hands out fresh bare hands on the first read.
                Held = HeldKind(link.Driver, link.Holder),
                Colour = colour,
                Flinch = flinch,
                Feet = t.TransformPoint(body.Center - new Vector3(0f, body.Size.Y * 0.5f, 0f)),
                Heading = Upright(t.Rotation),
                Height = MathF.Abs(body.Size.Y * scale.Y),
                Width = MathF.Abs(MathF.Max(body.Size.X * scale.X, body.Size.Z * scale.Z)),
                CastShadows = body.CastShadows && !_playerOnly,
                // Crowds must not breathe in step: each character's clock is offset by who it is.
                Clock = clock + (animator.InstanceId % 97) * 0.37f,
            };
            _slotOf[animator.Owner.Transform] = Count;
            Count++;
        }

        _animators.Clear();
        _view = view;
        if (Count >= SpreadFrom)
        {
            NavWorkers.Shared.For(Count, _build);
        }
        else
        {
            for (var i = 0; i < Count; i++)
            {
                Build(i);
            }
        }

        for (var i = 0; i < Count; i++)
        {
            ref var figure = ref _figures[i];
            _kindCounts[(int)figure.Kind]++;
            if (figure.Shown == Shown.Cards)
            {
                batch.Cards.Append(_cards[i]!);
            }
            else if (figure.Shown == Shown.Parts)
            {
                for (var p = 0; p < CharacterRig.Parts; p++)
                {
                    batch.Add(CharacterRig.PartMesh(figure.Detail, p), _parts[(i * CharacterRig.Parts) + p], figure.Colour);
                }
            }

            if (figure.Shown != Shown.None)
            {
                if (figure.Shadow > 0f)
                {
                    batch.AddShadow(figure.Feet, figure.Shadow, 0.3f * figure.Colour.W, plain: figure.Detail == FigureDetail.Distant);
                }

                Drawn++;
            }

            // Nothing kept alive past the frame by the slot.
            figure.Animator = null!;
            figure.Driver = null;
        }

        if (_links.Count > 4 * Count + 64)
        {
            // Characters come and go with their pools and scenes; forget the ones no longer drawn.
            _links.Clear();
        }
    }

    /// <summary>Every animator, or for the player's pass only those on a player (found through the players, not by asking each character).</summary>
    private void FindCharacters(World world)
    {
        _animators.Clear();
        if (!_playerOnly)
        {
            world.FindObjectsOfType(_animators);
            return;
        }

        _players.Clear();
        world.FindObjectsOfType(_players);
        for (var i = 0; i < _players.Count; i++)
        {
            var animator = _players[i].Owner.GetComponent<Animator>();
            if (animator is not null && !animator.IsDestroyed)
            {
                _animators.Add(animator);
            }
        }

        _players.Clear();
    }

    /// <summary>Room for <paramref name="count"/> characters in every per-character buffer; only ever grows.</summary>
    private void Reserve(int count)
    {
        if (count <= _figures.Length)
        {
            return;
        }

        var size = Math.Max(count, _figures.Length * 2);
        Array.Resize(ref _figures, size);
        Array.Resize(ref _slots, size);
        Array.Resize(ref _cards, size);
        Array.Resize(ref _parts, size * CharacterRig.Parts);
    }

    /// <summary>
    /// Poses and builds one figure into its own slot, from what <see cref="Add"/> read for it: may run
    /// on any thread, so it reads the animator and writes nothing shared.
    /// </summary>
    private void Build(int i)
    {
        ref var figure = ref _figures[i];
        figure.Kind = PoseOf(figure.Animator.GetStateInfo(0).Tag);
        figure.Shown = Shown.None;
        figure.Shadow = 0f;
        figure.Detail = FigureDetail.Distant;
        var height = figure.Height;
        var middle = figure.Feet + new Vector3(0f, height * 0.5f, 0f);
        if (!_view.CanSee(middle, MathF.Max(height, 1f) * PosedReach))
        {
            // At rest the moves of what it carries are none: those things stay where the scene put
            // them and are culled as scenery is.
            _slots[i] = new Slot(Matrix4x4.Identity, Matrix4x4.Identity, FigureDetail.Distant, OutOfView: true);
            return;
        }

        var root = CharacterRig.Root(figure.Feet, figure.Heading, height);
        var pose = Pose(figure.Animator, figure.Driver, figure.Held, figure.Clock, figure.Flinch);
        if (_view.CanSee(middle, height * 0.75f))
        {
            var pixelsPerUnit = _view.PixelsPerUnit(MathF.Max(_view.Depth(middle), ViewProjection.NearPlane));
            var pixels = pixelsPerUnit * height;
            if (pixels >= MinPixels)
            {
                var detail = CharacterRig.DetailFor(pixels);
                if (detail == FigureDetail.Distant && figure.Colour.W >= InstanceBatch.OpaqueAlpha)
                {
                    var cards = _cards[i] ??= new CardBatch(FigureCards);
                    cards.Clear();
                    CharacterRig.AddCards(cards, root, pose, figure.Colour, _view.Position);
                    figure.Shown = Shown.Cards;
                }
                else
                {
                    CharacterRig.Place(root, pose, _parts.AsSpan(i * CharacterRig.Parts, CharacterRig.Parts));
                    figure.Shown = Shown.Parts;
                }

                figure.Detail = detail;
                var shadow = MathF.Max(figure.Width, height * 0.3f) * (1.5f + 0.6f * pose.Fall);
                if (figure.CastShadows && shadow * pixelsPerUnit >= MinPixels)
                {
                    figure.Shadow = shadow;
                }
            }
        }

        var toLocal = CharacterRig.InverseRoot(figure.Feet, figure.Heading, height);
        _slots[i] = new Slot(CharacterRig.BodyDelta(toLocal, root, pose), CharacterRig.HeldDelta(toLocal, root, pose), figure.Detail, OutOfView: false);
    }

    /// <summary>
    /// How a renderer moves with the character it belongs to (identity for scenery); whether it is the
    /// body the figure replaces; whether it is carried (and so casts no blob of its own); the detail its
    /// character is drawn in (<see cref="FigureDetail.Near"/> for scenery).
    /// </summary>
    public Matrix4x4 Place(MeshRenderer renderer, out bool isBody, out bool carried, out FigureDetail detail) =>
        Place(renderer, out isBody, out carried, out detail, out _);

    /// <summary>
    /// As <see cref="Place(MeshRenderer, out bool, out bool, out FigureDetail)"/>; <paramref name="outOfView"/>
    /// when it is carried by a character too far outside the view to be posed, so cannot show either.
    /// </summary>
    public Matrix4x4 Place(MeshRenderer renderer, out bool isBody, out bool carried, out FigureDetail detail, out bool outOfView)
    {
        outOfView = false;
        isBody = false;
        carried = false;
        detail = FigureDetail.Near;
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

        var owner = OwnerOf(renderer, out var held);
        if (owner is null)
        {
            return Matrix4x4.Identity;
        }

        if (!_slotOf.TryGetValue(owner, out var slot))
        {
            // Its character is not drawn this frame: perhaps one further up is (rare, so not kept).
            return PlaceByWalk(node, owner.Parent, out carried, out detail);
        }

        carried = true;
        detail = _slots[slot].Detail;
        outOfView = _slots[slot].OutOfView;
        return held ? _slots[slot].Held : _slots[slot].Body;
    }

    /// <summary>
    /// The nearest character above <paramref name="renderer"/> (an object with an animator) and whether
    /// a held-item anchor lies between: found once and kept while the renderer's chain of parents stays
    /// the same, so scenery and carried things do not search their parents' components every frame.
    /// </summary>
    private Transform? OwnerOf(MeshRenderer renderer, out bool held)
    {
        var node = renderer.Transform;
        if (_owners.TryGetValue(renderer, out var known) && known.Parent == node.Parent && Above(node, known.Depth) == known.Top
            && (known.IsCharacter || known.Top?.Parent is null))
        {
            held = known.Held;
            return known.IsCharacter ? known.Top : null;
        }

        // Scenery remembers its root, so being moved under a character anywhere up the chain is noticed.
        var top = node;
        var depth = 0;
        var isCharacter = false;
        var anchored = node.Owner.GetComponent<HeldItemAnchor>() is not null;
        held = false;
        for (var t = node.Parent; t is not null; t = t.Parent)
        {
            depth++;
            top = t;
            if (t.Owner.GetComponent<Animator>() is not null && t.Owner.GetComponent<MeshRenderer>() is not null)
            {
                isCharacter = true;
                held = anchored;
                break;
            }

            anchored |= t.Owner.GetComponent<HeldItemAnchor>() is not null;
        }

        if (_owners.Count > 4 * _slots.Length + 4096)
        {
            _owners.Clear();
        }

        _owners[renderer] = new Owner(node.Parent, top, depth, isCharacter, held);
        return isCharacter ? top : null;
    }

    /// <summary>The transform <paramref name="depth"/> parents up, null past the root.</summary>
    private static Transform? Above(Transform node, int depth)
    {
        Transform? t = node;
        for (var i = 0; i < depth && t is not null; i++)
        {
            t = t.Parent;
        }

        return t;
    }

    private Matrix4x4 PlaceByWalk(Transform node, Transform? from, out bool carried, out FigureDetail detail)
    {
        carried = false;
        detail = FigureDetail.Near;
        for (var t = from; t is not null; t = t.Parent)
        {
            if (_slotOf.TryGetValue(t, out var slot))
            {
                carried = true;
                detail = _slots[slot].Detail;
                for (var h = node; h != t; h = h!.Parent)
                {
                    if (h!.Owner.GetComponent<HeldItemAnchor>() is not null)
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
    internal static CharacterPose Pose(Animator animator, AnimationController? driver, AbstractWeaponController? holder, float clock, float flinch = 0f) =>
        Pose(animator, driver, HeldKind(driver, holder), clock, flinch);

    /// <summary>The pose with the weapon kind already known: reads the animator and the driver only, so any thread may call it.</summary>
    private static CharacterPose Pose(Animator animator, AnimationController? driver, WeaponType held, float clock, float flinch)
    {
        var speedName = driver?.AnimatorData?.Speed;
        var speed = speedName is not null && animator.HasParameter(speedName) ? animator.GetFloat(speedName) : 1f;
        var pose = LayerPose(animator.GetStateInfo(0), held, speed, clock, flinch);
        if (animator.LayerCount > 1)
        {
            var weight = animator.GetLayerWeight(1);
            var upper = animator.GetStateInfo(1);
            if (weight > 0.01f && PoseOf(upper.Tag) == AnimationPose.Attack && pose.Fall <= 0f)
            {
                var arms = LayerPose(upper, held, speed, clock, flinch);
                pose = BlendUpper(pose, arms, Math.Clamp(weight, 0f, 1f));
            }
        }

        return pose;
    }

    /// <summary>The kind the animation driver shows, else the one the holder has, else bare hands.</summary>
    internal static WeaponType HeldKind(AnimationController? driver, AbstractWeaponController? holder)
    {
        var kind = WeaponType.Unarmed;
        if (driver is not null && !driver.IsDestroyed && driver.IsInit)
        {
            kind = driver.CurrentWeaponType;
        }
        else if (holder is not null && !holder.IsDestroyed)
        {
            kind = holder.CurrentWeapon.WeaponType;
        }

        return WeaponKinds.IsDefined(kind) ? kind : WeaponType.Unarmed;
    }

    /// <summary>The pose a state's tag names; untagged states stand idle.</summary>
    internal static AnimationPose PoseOf(int tag) => PoseTag.TryRead(tag, out var read) ? read.Pose : AnimationPose.Idle;

    /// <summary>The weapon a state's tag names, else the one held.</summary>
    internal static WeaponType WeaponOf(int tag, WeaponType held) => PoseTag.TryRead(tag, out var read) && read.HasWeapon ? read.Weapon : held;

    private static CharacterPose LayerPose(in AnimatorStateInfo info, WeaponType held, float speed, float clock, float flinch)
    {
        var current = StatePose(info.Tag, info.Loop ? info.NormalizedTime : info.ClipTime, held, speed, clock, flinch);
        if (!info.IsInTransition || info.TransitionProgress >= 1f)
        {
            return current;
        }

        var previous = StatePose(info.PreviousTag, info.PreviousClipTime, held, speed, clock, flinch);
        return Blend(previous, current, info.TransitionProgress);
    }

    private static CharacterPose StatePose(int tag, float time, WeaponType held, float speed, float clock, float flinch) =>
        CharacterPoser.Evaluate(PoseOf(tag), time, speed, WeaponOf(tag, held), clock, flinch);

    private Link LinkOf(Animator animator)
    {
        if (!_links.TryGetValue(animator, out var link))
        {
            var owner = animator.Owner;
            link = new Link(owner.GetComponent<AnimationController>(), owner.GetComponent<AbstractWeaponController>(), owner.GetComponent<AbstractEntity>());
            _links.Add(animator, link);
        }

        return link;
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

    private readonly record struct Slot(Matrix4x4 Body, Matrix4x4 Held, FigureDetail Detail, bool OutOfView);

    /// <summary>How a figure went into its slot this frame.</summary>
    private enum Shown
    {
        None,
        Parts,
        Cards,
    }

    /// <summary>One character's figure: what is read from the scene first, then what building it gave.</summary>
    private struct Figure
    {
        public Animator Animator;
        public AnimationController? Driver;
        public WeaponType Held;
        public Vector4 Colour;
        public float Flinch;
        public Vector3 Feet;
        public Quaternion Heading;
        public float Height;
        public float Width;
        public bool CastShadows;
        public float Clock;
        public AnimationPose Kind;
        public Shown Shown;
        public FigureDetail Detail;
        public float Shadow;
    }

    /// <summary>
    /// A renderer's character (or, for scenery, its root) as last found, <see cref="Depth"/> parents up:
    /// trusted while its parent and that transform are still the same.
    /// </summary>
    private readonly record struct Owner(Transform? Parent, Transform? Top, int Depth, bool IsCharacter, bool Held);

    /// <summary>What the pass keeps per character between frames: its driver, and its health to notice hits.</summary>
    private sealed class Link
    {
        private float _health = float.NaN;
        private float _hitAt = float.NegativeInfinity;
        private MeshRenderer? _body;

        public Link(AnimationController? driver, AbstractWeaponController? holder, AbstractEntity? entity)
        {
            Driver = driver;
            Holder = holder;
            Entity = entity;
        }

        public AnimationController? Driver { get; }

        public AbstractWeaponController? Holder { get; }

        public AbstractEntity? Entity { get; }

        /// <summary>The body's stand-in renderer, looked up again only when it is gone (or was never there).</summary>
        public MeshRenderer? BodyOf(Animator animator)
        {
            if (_body is null || _body.IsDestroyed || _body.Owner != animator.Owner)
            {
                _body = animator.Owner.GetComponent<MeshRenderer>();
            }

            return _body;
        }

        /// <summary>1 the instant health dropped, easing to 0 over <see cref="CharacterPoser.FlinchSeconds"/>.</summary>
        public float Flinch(float clock)
        {
            if (Entity is not null && !Entity.IsDestroyed)
            {
                var health = Entity.CurrentHealth;
                if (health < _health)
                {
                    _hitAt = clock;
                }

                _health = health;
            }

            var since = clock - _hitAt;
            return since >= 0f && since < CharacterPoser.FlinchSeconds ? 1f - since / CharacterPoser.FlinchSeconds : 0f;
        }
    }
}
