using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// The one shader every solid is drawn with: a directional sun with a wrapped, soft falloff,
/// ambient light blended from the sky above to the ground below by the surface's facing, a soft rim
/// toward the viewer's edges, a faint broad highlight, and distance fog that melts far surfaces into the same vertical sky
/// gradient the background shows. Emission and unlit surfaces skip the darkening. The instanced
/// variant reads each copy's model matrix, colour, surface and capsule stretch from per-instance
/// attributes at locations of their own, clear of raylib's standard attributes.
/// </summary>
internal sealed class LitShader
{
    // The sun and the ambient light depend on the surface's facing alone: exact per vertex on the
    // flat faces the levels are built of, and smooth enough on round ones. The fog and the sky colour
    // behind a surface change slowly with distance and height, so they come per vertex too (a long
    // face's fog differs by a couple of levels out of 255 at most). What changes fast with the angle
    // to the viewer (rim and highlight) stays per pixel, where nearly all of a frame's cost is paid.
    private const string VertexLight = """
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyBelow;
        uniform vec2 fogRange;
        out vec3 fragLight;
        out vec4 fragFog;
        void light(vec3 position, vec3 n, float unlitSurface)
        {
            // Wrapped diffuse keeps the shadow side soft instead of flat black.
            float diffuse = clamp((dot(n, -sunDirection) + 0.35) / 1.35, 0.0, 1.0);
            fragLight = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColour * diffuse;
            vec3 toEye = viewPos - position;
            float dist = length(toEye);
            float t = clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0);
            // The background's curve (see SceneLook.SkyAt) in the direction from the eye to here.
            float e = -toEye.y / max(dist, 1e-4);
            vec3 beyond = e >= 0.0 ? skyZenith : skyBelow;
            vec3 sky = mix(skyHorizon, beyond, smoothstep(0.0, 0.6, abs(e)));
            fragFog = vec4(sky, t * t * (3.0 - 2.0 * t) * (1.0 - unlitSurface));
        }
        """;

    // What the two vertex shaders of single solids take in and hand on.
    private const string SolidVertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float unlit;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        """;

    private const string VertexSource = SolidVertexInputs + VertexLight + """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            light(fragPosition, fragNormal, unlit);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The merged static level is boxes in practice (ground, walls). The highlight's narrow lobe
    // never reaches an axis-aligned face from the game's views, so for it the highlight is worked
    // out per vertex; the rim stays per pixel (per vertex it would wash a long ground face out
    // toward its far corners). A flat face's normal is the same at its three corners, so it needs
    // no normalising either. Solids that are not merged keep everything per pixel.
    private const string FlatFacesVertexSource = SolidVertexInputs + """
        out vec3 fragShine;
        """ + VertexLight + """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            light(fragPosition, n, unlit);
            vec3 v = normalize(viewPos - fragPosition);
            float h2 = max(dot(n, normalize(v - sunDirection)), 0.0);
            h2 *= h2;
            float h8 = h2 * h2 * h2 * h2;
            fragShine = h8 * h8 * h8 * 0.22 * step(0.0, -dot(n, sunDirection)) * sunColour;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFacesFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec4 fragFog;
        in vec3 fragShine;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 skyHorizon;
        uniform float rimStrength;
        out vec4 finalColor;

        void main()
        {
            vec4 base = colDiffuse * fragColor;
            float edge = 1.0 - clamp(dot(fragNormal, normalize(viewPos - fragPosition)), 0.0, 1.0);
            vec3 lit = base.rgb * fragLight + edge * edge * edge * rimStrength * skyHorizon + fragShine + emissive;
            lit = mix(lit, base.rgb + emissive, unlit);
            finalColor = vec4(mix(lit, fragFog.rgb, fragFog.a), base.a);
        }
        """;

    /// <summary>Where the per-copy model matrix starts (four locations, one a column).</summary>
    public const uint InstanceModelLocation = 8;

    /// <summary>The per-copy colour.</summary>
    public const uint InstanceColourLocation = 12;

    /// <summary>The per-copy glow (rgb) and unlit flag (w).</summary>
    public const uint InstanceSurfaceLocation = 13;

    /// <summary>The per-copy capsule stretch.</summary>
    public const uint InstanceShapeLocation = 14;

    // Locations 8 and up are free of every attribute raylib binds by name (position to bone weights).
    // Every copy brings its own colour and surface, so copies of one mesh in any material share a
    // call. Spheres and capsules share the unit capsule mesh: the lower cap's rows have texture v
    // below one half and the upper cap's above, and each cap is pushed out along y by the copy's
    // stretch, which lengthens the straight part and leaves the caps round.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColour;
        layout(location = 13) in vec4 instanceSurface;
        layout(location = 14) in float instanceStretch;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 fragSurface;
        """ + VertexLight + """
        void main()
        {
            vec3 local = vertexPosition;
            local.y += vertexTexCoord.y < 0.5 ? -instanceStretch : instanceStretch;
            vec4 world = instanceTransform * vec4(local, 1.0);
            fragPosition = world.xyz;
            // For a rotation times a per-axis scale the inverse transpose is the matrix itself with
            // each column divided by its squared length: the same normal as inverse() for a few
            // multiplies, which a software rasteriser pays once per vertex of every copy.
            mat3 m = mat3(instanceTransform);
            vec3 inverseScale = 1.0 / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal * inverseScale));
            light(fragPosition, fragNormal, instanceSurface.w);
            fragColor = instanceColour;
            fragSurface = instanceSurface;
            gl_Position = mvp * world;
        }
        """;

    // Every step here runs for every covered pixel, which is most of a frame's cost under a software
    // rasteriser: one inverse square root gives the direction to the eye.
    private const string FragmentShade = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec4 fragFog;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 skyHorizon;
        uniform float rimStrength;
        out vec4 finalColor;

        void shade(vec4 base, vec3 emissive, float unlit)
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = edge * edge * edge * rimStrength;
            // A faint broad highlight makes the figures read as glossy toys.
            // x^24 by squaring: the same value as pow() at a fraction of its cost on a software rasteriser.
            float h2 = max(dot(n, normalize(v - sunDirection)), 0.0);
            h2 *= h2;
            float h8 = h2 * h2 * h2 * h2;
            float highlight = h8 * h8 * h8 * 0.22 * step(0.0, -dot(n, sunDirection));
            vec3 lit = base.rgb * fragLight + rim * skyHorizon + highlight * sunColour + emissive;
            lit = mix(lit, base.rgb + emissive, unlit);
            finalColor = vec4(mix(lit, fragFog.rgb, fragFog.a), base.a);
        }
        """;

    private const string FragmentSource = FragmentShade + """
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;
        void main() { shade(colDiffuse * fragColor, emissive, unlit); }
        """;

    private const string InstancedFragmentSource = FragmentShade + """
        flat in vec4 fragSurface;
        void main() { shade(fragColor, fragSurface.rgb, fragSurface.w); }
        """;

    private readonly int _emissive;
    private readonly int _unlit;
    private readonly int _viewPos;
    private readonly int _sunDirection;
    private readonly int _sunColour;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _skyZenith;
    private readonly int _skyHorizon;
    private readonly int _skyBelow;
    private readonly int _fogRange;
    private readonly int _rimStrength;
    private Vec3 _lastEmissive = new(-1f);
    private float _lastUnlit = -1f;

    /// <summary>
    /// Compiles the shader: <paramref name="instanced"/> reads each copy's transform from an
    /// attribute; <paramref name="flatFaces"/> (not instanced) lights everything per vertex, for
    /// meshes made of flat faces only.
    /// </summary>
    public unsafe LitShader(bool instanced = false, bool flatFaces = false)
    {
        Shader = instanced ? RL.LoadShaderFromMemory(InstancedVertexSource, InstancedFragmentSource)
            : flatFaces ? RL.LoadShaderFromMemory(FlatFacesVertexSource, FlatFacesFragmentSource)
            : RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _emissive = RL.GetShaderLocation(Shader, "emissive");
        _unlit = RL.GetShaderLocation(Shader, "unlit");
        _viewPos = RL.GetShaderLocation(Shader, "viewPos");
        _sunDirection = RL.GetShaderLocation(Shader, "sunDirection");
        _sunColour = RL.GetShaderLocation(Shader, "sunColour");
        _skyAmbient = RL.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = RL.GetShaderLocation(Shader, "groundAmbient");
        _skyZenith = RL.GetShaderLocation(Shader, "skyZenith");
        _skyHorizon = RL.GetShaderLocation(Shader, "skyHorizon");
        _skyBelow = RL.GetShaderLocation(Shader, "skyBelow");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        _rimStrength = RL.GetShaderLocation(Shader, "rimStrength");
    }

    public Shader Shader { get; }

    /// <summary>True when the driver compiled and linked the shader.</summary>
    public bool IsValid => Shader.Id > 0 && _viewPos >= 0;

    public void SetFrame(Vec3 viewPosition, SceneLook look)
    {
        SetVec3(_viewPos, viewPosition);
        SetVec3(_sunDirection, Vec3.Normalize(look.SunDirection));
        SetVec3(_sunColour, look.SunColour);
        SetVec3(_skyAmbient, look.SkyAmbient);
        SetVec3(_groundAmbient, look.GroundAmbient);
        SetVec3(_skyZenith, look.SkyZenith);
        SetVec3(_skyHorizon, look.SkyHorizon);
        SetVec3(_skyBelow, look.SkyBelow);
        RL.SetShaderValue(Shader, _fogRange, FogRange(look), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _rimStrength, look.RimStrength, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the per-surface values, skipping the call when they did not change.</summary>
    public void SetSurface(Vec3 emissive, bool unlit)
    {
        if (emissive != _lastEmissive)
        {
            _lastEmissive = emissive;
            SetVec3(_emissive, emissive);
        }

        float flag = unlit ? 1f : 0f;
        if (flag != _lastUnlit)
        {
            _lastUnlit = flag;
            RL.SetShaderValue(Shader, _unlit, flag, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Puts the shader in use for instanced calls of our own, with the view and projection of the
    /// current 3D mode (raylib's own mesh calls do this for themselves).
    /// </summary>
    public unsafe void BeginInstanced()
    {
        Rlgl.EnableShader(Shader.Id);
        Matrix4x4 viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
    }

    public void Unload() => RL.UnloadShader(Shader);

    /// <summary>
    /// The fog's start and its span inverted, as the shader takes them; a span of nothing turns into
    /// a step at the start, as <see cref="SceneLook"/>'s own fading does.
    /// </summary>
    internal static Vec2 FogRange(SceneLook look)
    {
        float span = look.FogEnd - look.FogStart;
        return new Vec2(look.FogStart, span > 1e-4f ? 1f / span : 1e4f);
    }

    private void SetVec3(int location, Vec3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
