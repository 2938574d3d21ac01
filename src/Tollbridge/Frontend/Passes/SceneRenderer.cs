using System;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Frontend.Meshes;
using Tollbridge.Frontend.Overlays;
using Tollbridge.Game.Characters;

namespace Tollbridge.Frontend.Passes;

/// <summary>Draws one frame of the world: sky and sea, the scene's meshes, shadows and widgets.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Vector4 Sea = new(0.16f, 0.55f, 0.86f, 1f);
    private static readonly Vector3 DefaultHorizon = new(0.55f, 0.78f, 0.95f);

    private readonly LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly InstanceBatch _batch = new();
    private readonly BatchDrawer _drawer;
    private readonly MeshPass _meshPass = new();
    private readonly CharacterPass _characterPass = new();
    private readonly ParticlePass _particlePass = new();
    private readonly CanvasPass _canvasPass = new();
    private readonly CharacterPass _playerPass = new(playerOnly: true);
    private readonly InstanceBatch _playerBatch = new();
    private readonly UiStats _uiStats = new();
    private readonly GatherWorker _sceneryGather;
    private World? _gatherWorld;
    private ViewProjection _gatherView;

    public SceneRenderer()
    {
        _sceneryGather = new GatherWorker(GatherScenery, "scene gather");
        _shader = new LitShader();
        _meshes = new MeshLibrary();
        _drawer = new BatchDrawer(_meshes, _shader);
        Text = new UiText();
        Overlays = new OverlayLayer();
    }

    public UiText Text { get; }

    public OverlayLayer Overlays { get; }

    public int DrawCalls { get; private set; }

    public int InstanceCount { get; private set; }

    public int AgentCount { get; private set; }

    /// <summary>Characters found in the last frame (posed figures).</summary>
    public int Characters { get; private set; }

    /// <summary>Characters per state family in the last frame, for the debug overlay.</summary>
    public int CharactersIn(AnimationPose kind) => _characterPass.CountOf(kind);

    /// <summary>Time spent, summed over frames, gathering the scene, drawing it in 3D and drawing the widgets (stopwatch ticks).</summary>
    public FrameTimings Timings { get; } = new();

    public void Draw(World world, int width, int height)
    {
        var started = Stopwatch.GetTimestamp();
        Text.ResetCounter();
        _uiStats.Shapes = 0;
        var view = CameraView.Resolve(world, width, height, out var camera);
        var horizon = camera is null ? DefaultHorizon : new Vector3(camera.BackgroundColor.R, camera.BackgroundColor.G, camera.BackgroundColor.B);
        var lighting = Lighting.Default with { FogColor = horizon };
        // Clears depth as well: without it last frame's moving things would still hide this frame's ground.
        Raylib.ClearBackground(ToColor(horizon));
        DrawSky(view, horizon, width);

        _batch.Begin(view);
        AddSea(view);
        _characterPass.Add(world, _batch, view, world.Time.RealTime);
        // Read before the scenery joins them: the figures' cards are the batch's first.
        var figureCards = _batch.Cards.Count;
        var cardPositions = _batch.Cards.Positions;
        var cardNormals = _batch.Cards.Normals;
        var cardColours = _batch.Cards.Colours;
        _gatherWorld = world;
        _gatherView = view;
        _sceneryGather.Start();
        var gathered = Stopwatch.GetTimestamp();

        try
        {
            // Culling stays off for the flat 2D layers, whose triangles come in either winding.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            var (near, far) = CameraView.ClipPlanes(camera);
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(CameraView.ToRender(view));
            _shader.SetLighting(lighting, view.Position);
            // The figures go to the driver while the scenery and what they carry are still gathered.
            _drawer.DrawFigures(_batch, cardPositions, cardNormals, cardColours);
        }
        finally
        {
            try
            {
                _sceneryGather.Wait();
            }
            finally
            {
                _gatherWorld = null;
            }
        }

        _drawer.DrawRest(_batch, figureCards);
        Raylib.EndMode3D();
        Rlgl.DisableBackfaceCulling();
        // A software rasteriser shades nothing until it is handed the commands: handed the 3D scene now,
        // its threads fill it in while this thread lays out the widgets, instead of all of it waiting
        // for the present at the end of the frame.
        var submitted = Stopwatch.GetTimestamp();
        GpuQueue.Submit();
        var drawn = Stopwatch.GetTimestamp();
        Timings.Flush += drawn - submitted;

        var screen = new Vector2(width, height);
        var sceneCalls = _drawer.DrawCalls;
        _canvasPass.DrawWorld(world, view, Text, _uiStats, screen);
        if (_canvasPass.WorldDrawn > 0)
        {
            sceneCalls += RedrawPlayer(world, view, lighting, camera);
        }

        _canvasPass.DrawScreen(view, Text, _uiStats, screen);
        Rlgl.DrawRenderBatchActive();
        var finished = Stopwatch.GetTimestamp();
        Timings.Gather += gathered - started;
        Timings.Scene += drawn - gathered;
        Timings.Widgets += finished - drawn;

        AgentCount = world.Navigation.AgentCount;
        Characters = _characterPass.Count;
        DrawCalls = sceneCalls + Text.Calls + (_uiStats.Shapes > 0 ? 1 : 0) + 1;
        InstanceCount = _batch.InstanceCount;
    }

    /// <summary>
    /// Draws the player's figure again over the labels lying in the world, so a price or a ring under
    /// its feet never covers it. The scene's depth is still there, so scenery in front of the player
    /// keeps hiding it; returns the draw calls it took.
    /// </summary>
    private int RedrawPlayer(World world, in ViewProjection view, in Lighting lighting, Camera? camera)
    {
        _playerBatch.Begin(view);
        _playerPass.Add(world, _playerBatch, view, world.Time.RealTime);
        if (_playerPass.Drawn == 0)
        {
            return 0;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        var (near, far) = CameraView.ClipPlanes(camera);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(CameraView.ToRender(view));
        _shader.SetLighting(lighting, view.Position);
        _drawer.Draw(_playerBatch);
        Raylib.EndMode3D();
        Rlgl.DisableBackfaceCulling();
        return _drawer.DrawCalls;
    }

    public void Dispose()
    {
        _sceneryGather.Dispose();
        Text.Dispose();
        _drawer.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }

    /// <summary>
    /// The scenery, what the figures carry and the sparks, on the gather thread: it reads the world and
    /// the figures' placements, which nothing changes until it is done, and adds to the batch only what
    /// <see cref="BatchDrawer.DrawFigures"/> leaves alone.
    /// </summary>
    private void GatherScenery()
    {
        if (_gatherWorld is not { } world)
        {
            return;
        }

        _meshPass.Add(world, _batch, _gatherView, _characterPass);
        _particlePass.Add(world, _batch);
    }

    /// <summary>A deeper blue towards the top, only where the sky shows above the horizon: every pixel costs on a software rasteriser.</summary>
    private static void DrawSky(in ViewProjection view, Vector3 horizon, int width)
    {
        var flat = new Vector3(view.Forward.X, 0f, view.Forward.Z);
        if (flat.LengthSquared() < 1e-6f || !view.TryProject(view.Position + Vector3.Normalize(flat) * 5000f, out var at, out _) || at.Y <= 0f)
        {
            return;
        }

        var bottom = (int)MathF.Min(at.Y, view.Height);
        Raylib.DrawRectangleGradientV(0, 0, width, bottom, ToColor(horizon * 0.78f), ToColor(horizon));
    }

    private static Color ToColor(Vector3 c) => new((byte)(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)255);

    private void AddSea(in ViewProjection view)
    {
        // The sea follows the camera, so it always reaches the haze at the horizon.
        var centre = new Vector3(MathF.Round(view.Position.X), -0.45f, MathF.Round(view.Position.Z));
        var world = Matrix4x4.CreateScale(1200f, 1f, 1200f) * Matrix4x4.CreateTranslation(centre);
        _batch.Add(RenderMesh.Plane, world, Sea);
    }
}
