/*
 * Compiles the world's GLSL program through raylib, looks up its uniforms and feeds them values. A
 * Load call builds the program and hands it to the private constructor, which reads the uniform
 * locations and sends a default for the light, fog, curve, surface and shadows, so drawing has
 * sensible values before a caller sets anything. After that, light, fog, curve, camera and shadow
 * values are sent on each call, while the per-draw surface values are cached and sent only when
 * changed. If the build fails, Load returns an object around raylib's default shader whose setters
 * do nothing.
 */
using System.Numerics;
using Raylib_cs;

namespace LaneRunner.Desktop.Rendering;

/// <summary>
/// The world shader: bends geometry down (or up) with the square of the distance ahead of the
/// camera, lights it with one directional light and fades it into the sky with distance.
/// Falls back to raylib's default shader (unbent, unlit) when the driver refuses it.
/// </summary>
internal sealed unsafe class BendShader : IDisposable
{
    /// <summary>
    /// With the $$ prefix single braces stay GLSL, and the double braces paste in WorldBend.Glsl,
    /// which must itself be a constant for this string to be one. The bend moves world.y before the
    /// distance, light position and screen position are taken, so all three see the bent point. An
    /// unlit surface has surface.y 0, which makes facing 0: it gets no sun, and the shadow test is
    /// skipped too. The SHADOWS parts compile only after WithShadows has defined that name, and the
    /// outputs must match the fragment shader's inputs.
    /// </summary>
    internal const string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform float curveStrength;
        uniform vec3 cameraPosition;
        // x: pattern repeats, y: lit, z: bent, w: fogged (each 0 or 1 but x)
        uniform vec4 surface;
        #ifdef SHADOWS
        uniform mat4 lightViewProj;
        #endif
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;

        // Packed four to a slot: a software renderer keeps every slot's slopes for each triangle it
        // bins, so each slot saved is memory and setup saved on every triangle of the frame.
        // xy: texture coordinates, z: distance from the camera, w: how much of the sun reaches it
        out vec4 fragSurface;
        out vec4 fragColor;
        #ifdef SHADOWS
        // xyz: where it lies in the sun's depth map, w: how squarely it faces the sun (unclamped)
        out vec4 fragLight;
        #endif

        {{LaneRunner.Platform.Rendering.WorldBend.Glsl}}

        void main()
        {
            // Merged geometry carries each shape's colour in its vertices; single shapes get white.
            fragColor = vertexColor;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // Only what lies ahead bends, so nothing under or behind the camera lifts into view.
            world.y -= worldBendDrop(world.z, cameraPosition.z, curveStrength) * surface.z;
            // Lit at the corners: the shapes are smooth primitives, and a software renderer
            // shades far more pixels than it transforms corners.
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            float facing = dot(normal, -lightDirection) * surface.y;
            fragSurface = vec4(vertexTexCoord * surface.x, length(world.xyz - cameraPosition), max(facing, 0.0));
            #ifdef SHADOWS
            // Unclamped, so that across a rounded shape's shaded side it turns negative where the
            // surface turns from the sun: there the map holds the surface itself and must not be read.
            // Bent before it is seen from the sun, as in the shadow pass, so shadows stay under their casters.
            fragLight = vec4((lightViewProj * world).xyz * 0.5 + 0.5, facing);
            #endif
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>
    /// With shadows on, step gives 1 for a tap whose stored depth is at least the biased depth d,
    /// so lit is 0, 1 or 2. With one tap of two lit, fade 1 and shadowParams.w 0.6, the sun is
    /// multiplied by 1 - 0.5 * 0.6 = 0.7. Facing 0.5 gives a slope of about 1.73; near grazing
    /// light it is capped at 8 so the bias stays bounded. Outside the map edge is negative, so fade
    /// is 0 and the map is not read. The 0.001 in the fog line prevents division by zero when start
    /// and end are equal.
    /// </summary>
    internal const string FragmentSource = """
        #version 330
        in vec4 fragSurface;
        in vec4 fragColor;
        #ifdef SHADOWS
        in vec4 fragLight;
        #endif

        uniform sampler2D texture0;
        #ifdef SHADOWS
        uniform sampler2D shadowMap;
        // x: on, y: one texel, z: depth bias, w: how much of the sun a shadow takes away
        uniform vec4 shadowParams;
        // How much more bias a surface takes per unit of its slope to the sun: its neighbouring texels
        // lie that much deeper, and without it the surface shades itself in stripes.
        uniform float shadowSlope;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 patternColor;
        // 1 where the surface has a pattern to read, 0 for plain colour
        uniform float patterned;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec4 surface;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;

        out vec4 finalColor;

        void main()
        {
            vec4 base = colDiffuse * fragColor;
            // Patterns are grey masks: white shows the material's colour, black the pattern's.
            if (patterned > 0.0) base = mix(patternColor, base, texture(texture0, fragSurface.xy).r);
            vec3 sun = lightColor * fragSurface.w;
            #ifdef SHADOWS
            float fragFacing = fragLight.w;
            if (shadowParams.x > 0.0 && fragFacing > 0.0)
            {
                // Fades out towards the map's border, so its end is not a line across the grass.
                vec2 edge = min(fragLight.xy, 1.0 - fragLight.xy);
                float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
                if (fade > 0.0 && fragLight.z < 1.0)
                {
                    float f = min(fragFacing, 1.0);
                    float slope = min(sqrt(max(1.0 - f * f, 0.0)) / max(f, 0.1), 8.0);
                    float d = fragLight.z - shadowParams.z * (1.0 + shadowSlope * slope);
                    float t = shadowParams.y;
                    // Two taps across the diagonal: a softer edge at half the cost of four, which
                    // on a software renderer is most of what shadows cost.
                    float lit = step(d, texture(shadowMap, fragLight.xy + vec2(-t, -t)).r)
                              + step(d, texture(shadowMap, fragLight.xy + vec2(t, t)).r);
                    sun *= 1.0 - (1.0 - lit * 0.5) * fade * shadowParams.w;
                }
            }
            #endif
            float fog = clamp((fragSurface.z - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0) * surface.w;
            // Unlit surfaces take the full colour: no ambient shade and no sun (facing is 0 there).
            vec3 ambient = mix(vec3(1.0), ambientColor, surface.y);
            finalColor = vec4(mix(base.rgb * (ambient + sun), fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// Uniform locations, -1 where the linked program has no such active uniform. They are filled
    /// in only when Bends is true; otherwise they stay 0, which is a valid location, so setters
    /// must check Bends as well as the sign.
    /// </summary>
    private readonly int _curveLoc, _cameraLoc, _lightDirLoc, _lightColorLoc, _ambientLoc;
    private readonly int _shadowSlopeLoc;
    private readonly int _fogColorLoc, _fogStartLoc, _fogEndLoc, _patternLoc, _surfaceLoc, _lightViewProjLoc, _shadowLoc, _patternedLoc;
    /// <summary>
    /// The values SetSurface last sent. NaN is unequal to everything, itself included, so the first
    /// call sends all of them whatever they are.
    /// </summary>
    private Vector4 _pattern = new(float.NaN), _surface = new(float.NaN);
    private float _patterned = float.NaN;
    private bool _disposed;

    /// <summary>
    /// Takes over a linked program when bends is true. Needs the open window's GL context, since it
    /// queries and sets uniforms at once.
    /// </summary>
    private BendShader(Shader shader, bool bends, bool shadows = false)
    {
        Shader = shader;
        Bends = bends;
        // Set before the locations are read, because the lookups below and SetShadows both depend
        // on it.
        Shadows = bends && shadows;
        // Leaves the default shader's location table untouched; raylib shares that table with its
        // own drawing.
        if (!bends) return;
        _curveLoc = Raylib.GetShaderLocation(shader, "curveStrength");
        _cameraLoc = Raylib.GetShaderLocation(shader, "cameraPosition");
        _lightDirLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        _fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        _fogStartLoc = Raylib.GetShaderLocation(shader, "fogStart");
        _fogEndLoc = Raylib.GetShaderLocation(shader, "fogEnd");
        _patternLoc = Raylib.GetShaderLocation(shader, "patternColor");
        _surfaceLoc = Raylib.GetShaderLocation(shader, "surface");
        _patternedLoc = Raylib.GetShaderLocation(shader, "patterned");
        // Without shadows these stay -1, the value that means there is nothing to set.
        _lightViewProjLoc = _shadowLoc = _shadowSlopeLoc = -1;
        if (Shadows)
        {
            _lightViewProjLoc = Raylib.GetShaderLocation(shader, "lightViewProj");
            _shadowLoc = Raylib.GetShaderLocation(shader, "shadowParams");
            _shadowSlopeLoc = Raylib.GetShaderLocation(shader, "shadowSlope");
            // raylib binds a material's second map to unit 1 and tells this location about it.
            shader.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(shader, "shadowMap");
        }
        // raylib finds mvp, matView, matProjection, matModel and colDiffuse by name itself; the
        // normal matrix it only sets when told where it is.
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        // The direction has length about 1.158, so its y becomes about -0.864 once normalised:
        // ground facing straight up gets 0.864 of the sun colour on top of the ambient.
        SetLight(new Vector3(-0.3f, -1f, 0.5f), new Vector3(0.85f, 0.85f, 0.8f), new Vector3(0.4f, 0.42f, 0.48f));
        // Fog begins 60 units from the camera and is complete at 160, so a point at 110 is half
        // sky colour.
        SetFog(new Vector3(0.55f, 0.75f, 0.95f), 60f, 160f);
        SetCurve(0.001f);
        // Goes through the NaN cache, so this call both sends the defaults and makes the cache
        // agree with the program.
        SetSurface(Vector4.One, 1, true, true, true, patterned: true);
        // Turns the shadow branch off until a caller supplies a map and its matrix.
        SetShadows(false, Matrix4x4.Identity, 0, 0, 0);
    }

    /// <summary>The shader to put on materials (raylib's default one after a failed build).</summary>
    public Shader Shader { get; }

    /// <summary>False when the custom shader did not build and drawing is unbent and unlit.</summary>
    public bool Bends { get; }

    /// <summary>
    /// Whether it reads the sun's depth map. Without, it hands the software renderer one slot less
    /// to keep for every triangle and skips the map's test on every pixel.
    /// </summary>
    public bool Shadows { get; }

    /// <summary>Builds the shader; needs an open window. One log line on failure.</summary>
    public static BendShader Load(Action<string>? log = null)
        => Load(VertexSource, FragmentSource, log);

    /// <summary>The shader that also darkens what the sun's depth map has behind something; null where it does not build.</summary>
    public static BendShader? LoadShadowed(Action<string>? log = null)
    {
        // Both stages need the define: it adds fragLight as an output of one and an input of the
        // other.
        Shader shader = Raylib.LoadShaderFromMemory(WithShadows(VertexSource), WithShadows(FragmentSource));
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) return new BendShader(shader, bends: true, shadows: true);
        (log ?? Console.Error.WriteLine)("Shadow shader did not compile; drawing without shadows.");
        // Unlike Load, a failure here yields no object at all, so the caller has to handle null.
        return null;
    }

    /// <summary>The source with the shadow parts switched on (defined just after its version line).</summary>
    internal static string WithShadows(string source)
    {
        // GLSL wants #version ahead of everything but comments and blank space, so the define goes
        // after the first newline. With no newline the index is -1 and the define lands at the
        // very front.
        int line = source.IndexOf('\n');
        return source[..(line + 1)] + "#define SHADOWS\n" + source[(line + 1)..];
    }

    /// <summary>
    /// Takes the sources as arguments and returns an object even when they do not build. A null log
    /// writes to standard error.
    /// </summary>
    internal static BendShader Load(string vertexSource, string fragmentSource, Action<string>? log)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        // raylib answers a failed build with its default shader's id, so a nonzero id alone does
        // not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            (log ?? Console.Error.WriteLine)("World shader did not compile; drawing without the bend, light and fog.");
            // Id and location table are borrowed from raylib here, and bends: false keeps Dispose
            // from unloading them.
            return new BendShader(new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, bends: false);
        }
        return new BendShader(shader, bends: true);
    }

    public void SetCurve(float strength) => SetFloat(_curveLoc, strength);

    /// <summary>
    /// World-space position that both the bend and the fog distance are measured from, so it has to
    /// be sent again whenever the camera moves, before drawing.
    /// </summary>
    public void SetCamera(Vector3 position) => SetVec3(_cameraLoc, position);

    /// <summary>Direction the light travels (normalised here), its colour and the ambient colour, 0..1.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        // Normalising a zero vector gives NaN, which would spread to every lit colour; a direction
        // shorter than 0.0001 is replaced by straight down.
        if (direction.LengthSquared() < 1e-8f) direction = -Vector3.UnitY;
        SetVec3(_lightDirLoc, Vector3.Normalize(direction));
        SetVec3(_lightColorLoc, color);
        SetVec3(_ambientLoc, ambient);
    }

    /// <summary>Shadows from a map seen through <paramref name="lightViewProj"/> (row vectors), or none.</summary>
    public void SetShadows(bool on, in Matrix4x4 lightViewProj, float texel, float bias, float strength, float slopeBias = 0)
    {
        // A program built without SHADOWS has none of these uniforms, so callers may call this on
        // either kind.
        if (!Shadows) return;
        // Same packing as shadowParams in the fragment shader: on, texel size, depth bias,
        // strength.
        var p = new Vector4(on ? 1 : 0, texel, bias, strength);
        if (_shadowLoc >= 0) Raylib.SetShaderValue(Shader, _shadowLoc, &p, ShaderUniformDataType.Vec4);
        if (_shadowSlopeLoc >= 0) Raylib.SetShaderValue(Shader, _shadowSlopeLoc, &slopeBias, ShaderUniformDataType.Float);
        // System.Numerics keeps the translation in the last row, raylib in the last column, hence
        // the transpose. When off, the matrix sent earlier stays in place, which is harmless
        // because shadowParams.x is 0 and the result goes unread.
        if (on && _lightViewProjLoc >= 0) Raylib.SetShaderValueMatrix(Shader, _lightViewProjLoc, Matrix4x4.Transpose(lightViewProj));
    }

    public void SetFog(Vector3 color, float start, float end)
    {
        SetVec3(_fogColorLoc, color);
        SetFloat(_fogStartLoc, start);
        SetFloat(_fogEndLoc, end);
    }

    /// <summary>Per-draw values; only sent to the driver when they change.</summary>
    /// <param name="patterned">False skips reading the pattern (a plain surface): a texture read for every pixel saved.</param>
    public void SetSurface(Vector4 patternColor, float patternScale, bool lit, bool bent, bool fogged, bool patterned)
    {
        if (!Bends) return;
        float flag = patterned ? 1 : 0;
        // Each of the three values is compared and sent on its own, so a change of pattern colour
        // does not resend the rest. The cache holds only if these uniforms are written nowhere
        // else.
        if (flag != _patterned)
        {
            _patterned = flag;
            if (_patternedLoc >= 0) Raylib.SetShaderValue(Shader, _patternedLoc, &flag, ShaderUniformDataType.Float);
        }
        if (patternColor != _pattern)
        {
            _pattern = patternColor;
            if (_patternLoc >= 0) Raylib.SetShaderValue(Shader, _patternLoc, &patternColor, ShaderUniformDataType.Vec4);
        }
        // Same packing as the surface uniform that both stages read: repeats, lit, bent, fogged.
        var surface = new Vector4(patternScale, lit ? 1 : 0, bent ? 1 : 0, fogged ? 1 : 0);
        if (surface != _surface)
        {
            _surface = surface;
            if (_surfaceLoc >= 0) Raylib.SetShaderValue(Shader, _surfaceLoc, &surface, ShaderUniformDataType.Vec4);
        }
    }

    private void SetFloat(int loc, float value)
    {
        // Bends is tested first because in the fallback the locations are an unassigned 0, and a
        // write would reach the default shader.
        if (!Bends || loc < 0) return;
        Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);
    }

    private void SetVec3(int loc, Vector3 value)
    {
        if (!Bends || loc < 0) return;
        Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // Keeps a second call from unloading the same program again.
        if (_disposed) return;
        _disposed = true;
        // Only a program built here is unloaded; the default shader belongs to raylib, which goes
        // on drawing with it.
        if (Bends) Raylib.UnloadShader(Shader);
    }
}
