using System;
using System.Numerics;
using Raylib_cs;

namespace Tollbridge.Frontend.Meshes;

/// <summary>
/// The one light every mesh is drawn in: a sun, a sky/ground ambient and distance haze, all worked
/// per vertex because the software rasteriser we must run on pays for every pixel and every varying. Each instance carries its own
/// colour in the free bottom row of its matrix, so one instanced call draws every colour of a shape.
/// Runs already placed on the CPU go through a second program of the same light that skips the
/// placement: the rasteriser works every vertex out on the drawing thread, and a crowd's are most of them.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Pinned: left to the linker the instance matrix lands on slots later plain draws of the same mesh still use.</summary>
    public const int InstanceLocation = 12;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 12) in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 fragColor;

        void main()
        {
            mat4 model = instanceTransform;
            // The bottom row of an affine matrix is always (0, 0, 0, 1), so it carries the tint instead;
            // a negative alpha marks an unlit instance (shadows, sparks).
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;

            vec4 world = model * vec4(vertexPosition, 1.0);
            // Vertices with an alpha of zero keep a colour of their own (a figure's face); the rest take the tint.
            vec3 rgb = vertexColor.a > 0.5 ? tint.rgb * vertexColor.rgb : vertexColor.rgb;
            if (tint.a >= 0.0)
            {
                // Rotation times inverse scale, without a matrix inverse per vertex.
                mat3 basis = mat3(model);
                vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
                vec3 n = normalize(basis * (vertexNormal / max(scale2, vec3(1e-8))));
                float sun = max(dot(n, lightDir), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                rgb = rgb * (ambient + lightColor * sun);
            }

            // Haze per vertex: one varying less for the rasteriser to set up, and planes come finely tessellated.
            float haze = clamp((distance(world.xyz, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Baked runs carry each copy's alpha in the upper half of the colour alpha; meshes of our own have 1 there.
            float alpha = vertexColor.a > 0.5 ? (vertexColor.a - 0.5) * 2.0 : 1.0;
            fragColor = vec4(mix(rgb, fogColor, haze * haze), abs(tint.a) * alpha);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The same light for runs already placed on the CPU (see <see cref="VertexBaker"/>): their copies
    /// stand where they are drawn and carry their tint in their colours, so the instance's placement,
    /// which would be the identity, and its white tint are left out. What it works out is the instanced
    /// program's result for that identity, to the bit.
    /// </summary>
    private const string BakedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;

        out vec4 fragColor;

        void main()
        {
            vec3 rgb = vertexColor.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(vertexNormal);
                float sun = max(dot(n, lightDir), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                rgb = rgb * (ambient + lightColor * sun);
            }

            float haze = clamp((distance(vertexPosition, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Every baked vertex carries its copy's alpha in the upper half of the colour alpha.
            float alpha = vertexColor.a > 0.5 ? (vertexColor.a - 0.5) * 2.0 : 1.0;
            fragColor = vec4(mix(rgb, fogColor, haze * haze), alpha);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly Material _material;
    private readonly Uniforms _uniforms;
    private readonly Shader _bakedShader;
    private readonly Material _bakedMaterial;
    private readonly Uniforms _bakedUniforms;
    private readonly int _bakedUnlit;
    private bool _bakedIsUnlit;

    public LitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The graphics driver could not compile the lighting shader (it needs OpenGL 3.3).");
        }

        // The instanced draw looks for the per-instance matrix under the model-matrix slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        _uniforms = new Uniforms(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        _bakedShader = Raylib.LoadShaderFromMemory(BakedVertexSource, FragmentSource);
        if (_bakedShader.Id == 0 || _bakedShader.Id == Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(_shader);
            throw new InvalidOperationException("The graphics driver could not compile the lighting shader (it needs OpenGL 3.3).");
        }

        _bakedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_bakedShader, "mvp");
        _bakedUniforms = new Uniforms(_bakedShader);
        _bakedUnlit = Raylib.GetShaderLocation(_bakedShader, "unlit");
        Raylib.SetShaderValue(_bakedShader, _bakedUnlit, 0f, ShaderUniformDataType.Float);
        _bakedMaterial = Raylib.LoadMaterialDefault();
        _bakedMaterial.Shader = _bakedShader;
    }

    public Material Material => _material;

    /// <summary>For runs placed on the CPU, drawn once with no placement of their own (see <see cref="UseBaked"/>).</summary>
    public Material BakedMaterial => _bakedMaterial;

    /// <summary>Sets the light for the frame; directions and positions are in world space.</summary>
    public void SetLighting(in Lighting lighting, Vector3 viewPosition)
    {
        _uniforms.Set(_shader, lighting, viewPosition);
        _bakedUniforms.Set(_bakedShader, lighting, viewPosition);
    }

    /// <summary>Lit or unlit, for the next baked run: the instanced program reads that from each instance's alpha.</summary>
    public void UseBaked(bool unlit)
    {
        if (unlit == _bakedIsUnlit)
        {
            return;
        }

        _bakedIsUnlit = unlit;
        Raylib.SetShaderValue(_bakedShader, _bakedUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The default materials' textures belong to the library; only our shaders are ours to free.
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_bakedShader);
    }

    /// <summary>Where one program keeps the light.</summary>
    private readonly struct Uniforms
    {
        private readonly int _lightDir;
        private readonly int _lightColor;
        private readonly int _skyAmbient;
        private readonly int _groundAmbient;
        private readonly int _viewPos;
        private readonly int _fogColor;
        private readonly int _fogRange;

        public Uniforms(Shader shader)
        {
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
            _groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
            _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        }

        public void Set(Shader shader, in Lighting lighting, Vector3 viewPosition)
        {
            Set(shader, _lightDir, Vector3.Normalize(CoordinateSpace.ToRender(-lighting.SunDirection)));
            Set(shader, _lightColor, lighting.SunColor);
            Set(shader, _skyAmbient, lighting.SkyAmbient);
            Set(shader, _groundAmbient, lighting.GroundAmbient);
            Set(shader, _viewPos, CoordinateSpace.ToRender(viewPosition));
            Set(shader, _fogColor, lighting.FogColor);
            var range = new Vector2(lighting.FogStart, lighting.FogEnd);
            Raylib.SetShaderValue(shader, _fogRange, range, ShaderUniformDataType.Vec2);
        }

        private static void Set(Shader shader, int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }
}
