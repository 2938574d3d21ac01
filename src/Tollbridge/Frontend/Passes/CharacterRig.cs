using System;
using System.Numerics;
using Tollbridge.Frontend.Meshes;

namespace Tollbridge.Frontend.Passes;

/// <summary>
/// A toy figure built from primitives: a big round head, a box body, arms and legs that swing about
/// their joints. Local space is the character's: feet at the origin, +Z forward, about 1.8 units tall
/// before scaling.
/// </summary>
internal static class CharacterRig
{
    public const float RestHeight = 1.8f;

    private static readonly Vector3 Hip = new(0f, 0.55f, 0f);
    private static readonly Vector3 LeftHip = new(-0.14f, 0.55f, 0f);
    private static readonly Vector3 RightHip = new(0.14f, 0.55f, 0f);
    private static readonly Vector3 LeftShoulder = new(-0.38f, 1.08f, 0f);
    private static readonly Vector3 RightShoulder = new(0.38f, 1.08f, 0f);
    private static readonly Vector3 LegSize = new(0.22f, 0.55f, 0.26f);
    private static readonly Vector3 TorsoSize = new(0.56f, 0.62f, 0.36f);
    private static readonly Vector3 ArmSize = new(0.16f, 0.46f, 0.18f);
    private static readonly Vector3 HandSize = new(0.17f, 0.15f, 0.17f);
    private static readonly Vector3 EyeSize = new(0.07f, 0.11f, 0.04f);
    private static readonly Vector3 HeadCentre = new(0f, 1.46f, 0f);
    private const float HeadSize = 0.6f;
    private static readonly Raylib_cs.Color Skin = MeshBuilder.Own(255, 212, 168);
    private static readonly Raylib_cs.Color Eye = MeshBuilder.Own(30, 30, 46);
    private static readonly Vector3 SkinColour = new(255f / 255f, 212f / 255f, 168f / 255f);
    private static readonly Vector3 EyeColour = new(30f / 255f, 30f / 255f, 46f / 255f);
    private static readonly Vector3 LegShade = new(0.62f, 0.62f, 0.7f);
    private static readonly Matrix4x4 TorsoBox = Matrix4x4.CreateScale(TorsoSize) * Matrix4x4.CreateTranslation(Hip + new Vector3(0f, TorsoSize.Y * 0.5f - 0.02f, 0f));

    /// <summary>Where the figure's local space sits in the world: uniform scale, turn, position of the feet.</summary>
    public static Matrix4x4 Root(Vector3 feet, Quaternion rotation, float height)
    {
        var scale = float.IsFinite(height) && height > 0.05f ? height / RestHeight : 1f;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(feet);
    }

    /// <summary>Figures drawn smaller than this many pixels tall use the plainer meshes.</summary>
    public const float NearPixels = 110f;

    /// <summary>
    /// Below this many pixels tall a figure's limbs are a few pixels wide and its head a dozen across:
    /// a card facing the camera per part reads the same there, at a quarter of the triangles.
    /// </summary>
    public const float DistantPixels = 64f;

    /// <summary>The detail a figure <paramref name="pixels"/> tall on the screen is built in.</summary>
    public static FigureDetail DetailFor(float pixels) =>
        pixels >= NearPixels ? FigureDetail.Near : pixels >= DistantPixels ? FigureDetail.Far : FigureDetail.Distant;

    /// <summary>Instances a figure is drawn with: the body in one piece and a joint each for the limbs.</summary>
    public const int Parts = 5;

    /// <summary>
    /// Adds the figure to the batch: <see cref="Parts"/> instances (see <see cref="Place"/>), in the
    /// meshes of <paramref name="detail"/>.
    /// </summary>
    public static void Add(InstanceBatch batch, in Matrix4x4 root, in CharacterPose pose, Vector4 body, FigureDetail detail)
    {
        Span<Matrix4x4> parts = stackalloc Matrix4x4[Parts];
        Place(root, pose, parts);
        for (var i = 0; i < Parts; i++)
        {
            batch.Add(PartMesh(detail, i), parts[i], body);
        }
    }

    /// <summary>Where the figure's parts go in the world: left leg, right leg, body, left arm, right arm.</summary>
    public static void Place(in Matrix4x4 root, in CharacterPose pose, Span<Matrix4x4> parts)
    {
        var whole = Whole(pose) * root;
        var upper = Upper(pose) * whole;
        parts[0] = Joint(LeftHip, pose.LeftLeg, 0f) * whole;
        parts[1] = Joint(RightHip, pose.RightLeg, 0f) * whole;
        parts[2] = upper;
        parts[3] = Joint(LeftShoulder, pose.LeftArm, -pose.LeftArmOut) * upper;
        parts[4] = Joint(RightShoulder, pose.RightArm, pose.RightArmOut) * upper;
    }

    /// <summary>The mesh of part <paramref name="part"/> (in <see cref="Place"/>'s order) in the meshes of <paramref name="detail"/>.</summary>
    public static RenderMesh PartMesh(FigureDetail detail, int part) => detail switch
    {
        FigureDetail.Near => part < 2 ? RenderMesh.FigureLeg : part == 2 ? RenderMesh.FigureUpper : RenderMesh.FigureArm,
        FigureDetail.Far => part < 2 ? RenderMesh.FigureLeg : part == 2 ? RenderMesh.FigureUpperFar : RenderMesh.FigureArmFar,
        _ => part < 2 ? RenderMesh.FigureLegDistant : part == 2 ? RenderMesh.FigureUpperDistant : RenderMesh.FigureArmDistant,
    };

    /// <summary>
    /// Adds a figure a few dozen pixels tall as cards facing <paramref name="eye"/>: a card each for
    /// the limbs and the body, a hexagon for the head and, when it looks towards the eye, two dots for
    /// eyes; colours as the distant meshes have them, lit the same. Opaque figures only.
    /// </summary>
    public static void AddCards(CardBatch cards, in Matrix4x4 root, in CharacterPose pose, Vector4 body, Vector3 eye)
    {
        var whole = Whole(pose) * root;
        var upper = Upper(pose) * whole;
        var tint = new Vector3(body.X, body.Y, body.Z);
        var leg = tint * LegShade;
        var skin = SkinColour;
        cards.AddBox(Hanging(LegSize, 0f) * Joint(LeftHip, pose.LeftLeg, 0f) * whole, eye, leg, leg);
        cards.AddBox(Hanging(LegSize, 0f) * Joint(RightHip, pose.RightLeg, 0f) * whole, eye, leg, leg);
        cards.AddBox(TorsoBox * upper, eye, tint, tint);
        cards.AddBox(Hanging(ArmSize, 0f) * Joint(LeftShoulder, pose.LeftArm, -pose.LeftArmOut) * upper, eye, tint, skin);
        cards.AddBox(Hanging(ArmSize, 0f) * Joint(RightShoulder, pose.RightArm, pose.RightArmOut) * upper, eye, tint, skin);
        var head = Vector3.Transform(HeadCentre, upper);
        var scale = new Vector3(root.M11, root.M12, root.M13).Length();
        cards.AddBall(head, HeadSize * 0.5f * scale, eye, skin);
        var forward = new Vector3(upper.M31, upper.M32, upper.M33);
        if (Vector3.Dot(forward, eye - head) > 0.2f * forward.Length() * Vector3.Distance(eye, head))
        {
            var eyeSize = EyeSize * scale;
            for (var side = -1; side <= 1; side += 2)
            {
                var at = Vector3.Transform(HeadCentre + new Vector3(side * 0.11f, 0.03f, HeadSize * 0.47f), upper);
                cards.AddPatch(at, eyeSize.X * 1.5f, eyeSize.Y * 1.3f, eye, EyeColour);
            }
        }
    }

    /// <summary>The inverse of <see cref="Root"/>, built from its parts instead of a general matrix inverse.</summary>
    public static Matrix4x4 InverseRoot(Vector3 feet, Quaternion rotation, float height)
    {
        var scale = float.IsFinite(height) && height > 0.05f ? height / RestHeight : 1f;
        return Matrix4x4.CreateTranslation(-feet) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * Matrix4x4.CreateScale(1f / scale);
    }

    /// <summary>The body, head and eyes of a distant figure: corner boxes, a ball head, eyes as flat patches.</summary>
    public static MeshBuilder BuildDistantUpper()
    {
        var b = new MeshBuilder();
        var torso = Matrix4x4.CreateScale(TorsoSize) * Matrix4x4.CreateTranslation(Hip + new Vector3(0f, TorsoSize.Y * 0.5f - 0.02f, 0f));
        b.AppendCornerBox(torso, MeshBuilder.Tinted, MeshBuilder.Tinted, top: true);
        b.AppendBall(Matrix4x4.CreateScale(HeadSize) * Matrix4x4.CreateTranslation(HeadCentre), Skin);
        var eye = new Vector3(EyeSize.X * 1.5f, EyeSize.Y * 1.3f, 0.01f);
        for (var side = -1; side <= 1; side += 2)
        {
            // The ball's front is an edge a little inside the round head's surface, so these stand just proud of it.
            var at = Matrix4x4.CreateScale(eye) * Matrix4x4.CreateTranslation(HeadCentre + new Vector3(side * 0.11f, 0.03f, HeadSize * 0.47f));
            b.AppendFace(at, Vector3.UnitZ, Eye);
        }

        return b;
    }

    /// <summary>A distant figure's leg: a corner box in the leg's darker shade.</summary>
    public static MeshBuilder BuildDistantLeg()
    {
        var shade = MeshBuilder.Shade(0.62f, 0.62f, 0.7f);
        return new MeshBuilder().AppendCornerBox(Hanging(LegSize, 0f), shade, shade, top: false);
    }

    /// <summary>A distant figure's arm: a corner box in the body's colour shading into skin at the hand.</summary>
    public static MeshBuilder BuildDistantArm() =>
        new MeshBuilder().AppendCornerBox(Hanging(ArmSize, 0f), MeshBuilder.Tinted, Skin, top: false);

    /// <summary>
    /// The body, head and eyes: the body takes the character's colour, the face keeps its own. Far
    /// figures get a head of few facets: on the software rasteriser every triangle of a crowd counts.
    /// </summary>
    public static MeshBuilder BuildUpper(bool near)
    {
        var b = new MeshBuilder();
        var torso = Matrix4x4.CreateScale(TorsoSize) * Matrix4x4.CreateTranslation(Hip + new Vector3(0f, TorsoSize.Y * 0.5f - 0.02f, 0f));
        b.AppendBox(torso, MeshBuilder.Tinted, MeshBuilder.Tinted, top: true, bottom: false);
        b.AppendSphere(Matrix4x4.CreateScale(HeadSize) * Matrix4x4.CreateTranslation(HeadCentre), near ? 7 : 3, near ? 12 : 7, Skin);
        var eyeZ = HeadSize * 0.47f;
        var eye = near ? EyeSize : new Vector3(EyeSize.X * 1.3f, EyeSize.Y * 1.2f, 0.01f);
        for (var side = -1; side <= 1; side += 2)
        {
            var at = Matrix4x4.CreateScale(eye) * Matrix4x4.CreateTranslation(HeadCentre + new Vector3(side * 0.11f, 0.03f, near ? eyeZ : eyeZ + 0.02f));
            if (near)
            {
                b.AppendBox(at, Eye);
            }
            else
            {
                b.AppendFace(at, Vector3.UnitZ, Eye);
            }
        }

        return b;
    }

    /// <summary>A leg from its hip joint down, in a darker shade of the character's colour.</summary>
    public static MeshBuilder BuildLeg()
    {
        var shade = MeshBuilder.Shade(0.62f, 0.62f, 0.7f);
        return new MeshBuilder().AppendBox(Hanging(LegSize, 0f), shade, shade, top: false, bottom: true);
    }

    /// <summary>An arm from its shoulder joint down: with a hand when near, ending in skin colour when far.</summary>
    public static MeshBuilder BuildArm(bool near)
    {
        var b = new MeshBuilder();
        if (!near)
        {
            return b.AppendBox(Hanging(ArmSize, 0f), MeshBuilder.Tinted, Skin, top: false, bottom: true);
        }

        return b.AppendBox(Hanging(ArmSize, 0f), MeshBuilder.Tinted, MeshBuilder.Tinted, top: false, bottom: true).AppendBox(Hanging(HandSize, ArmSize.Y - 0.02f), Skin);
    }

    /// <summary>
    /// What moves something held in the right hand: authored in the figure's resting hold, it is turned
    /// about the shoulder by <see cref="CharacterPose.HeldSwing"/> and carried with the body.
    /// </summary>
    public static Matrix4x4 HeldDelta(in Matrix4x4 toLocal, in Matrix4x4 root, in CharacterPose pose) =>
        toLocal * Matrix4x4.CreateTranslation(-RightShoulder) * Joint(RightShoulder, pose.HeldSwing, 0f) * Upper(pose) * Whole(pose) * root;

    /// <summary>What moves something the figure carries on its body (a stack on its back): the body's bob, lean and fall.</summary>
    public static Matrix4x4 BodyDelta(in Matrix4x4 toLocal, in Matrix4x4 root, in CharacterPose pose) =>
        toLocal * Upper(pose) * Whole(pose) * root;

    /// <summary>Height of the figure's top above its feet, for labels and shadows.</summary>
    public static float TopOf(float height) => height * (HeadCentre.Y + HeadSize * 0.5f) / RestHeight;

    /// <summary>Bob and fall: moves the whole figure.</summary>
    private static Matrix4x4 Whole(in CharacterPose pose)
    {
        var fall = Math.Clamp(pose.Fall, 0f, 1f);
        // Falls onto its back about the heels, lifted by half its depth so it lies on the ground, not in it.
        var tip = Matrix4x4.CreateTranslation(0f, 0f, 0.15f) * Matrix4x4.CreateRotationX(-fall * MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0f, TorsoSize.Z * 0.5f * fall, -0.15f);
        return tip * Matrix4x4.CreateTranslation(0f, pose.Bob * RestHeight, 0f);
    }

    /// <summary>Lean and twist of everything above the hips.</summary>
    private static Matrix4x4 Upper(in CharacterPose pose) =>
        Matrix4x4.CreateTranslation(-Hip) * Matrix4x4.CreateRotationX(Radians(pose.Lean)) * Matrix4x4.CreateRotationY(Radians(pose.Twist)) * Matrix4x4.CreateTranslation(Hip);

    /// <summary>A joint at <paramref name="pivot"/> for a limb that hangs down: pitch swings it forward, roll lifts it towards +X.</summary>
    private static Matrix4x4 Joint(Vector3 pivot, float pitch, float roll) =>
        Matrix4x4.CreateRotationX(-Radians(pitch)) * Matrix4x4.CreateRotationZ(Radians(roll)) * Matrix4x4.CreateTranslation(pivot);

    /// <summary>A box hanging down from its joint, starting <paramref name="from"/> below it.</summary>
    private static Matrix4x4 Hanging(Vector3 size, float from) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0f, -from - size.Y * 0.5f, 0f);

    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);
}
