/*
 * Compiles three GLSL programs (lit scene, depth only, carried tint) and feeds them their uniforms
 * and textures. SetFrame, SetLights and either SetShadows or SetNoShadows fill the lit program's
 * frame values; BeginPass then binds it with its textures, SetBatch runs before each group of
 * instances, and EndPass hands the state back. The depth and tint passes have their own Begin
 * methods and need just a matrix. The lit program's small uniforms go through Send and SendInt,
 * which share a cache of last values and make the lit program current whenever they write, so they
 * do not belong inside a depth or tint pass.
 */
using System.Numerics;
using FortuneIsland.Platform.Rendering;
using Raylib_cs;
using Color = FortuneIsland.Platform.Rendering.Color;

namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// The lit, fogged shader every mesh is drawn with: instanced transforms, the sun with its
/// shadow map, ambient light, point lights looked up in a grid of cells round the camera (at
/// most four a point, whatever their number), exponential fog, and waves for the sea.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    /// <summary>Cells each way of the light grid.</summary>
    public const int GridCells = 32;

    /// <summary>The texture units of the shadow map and the light grid (the material map slots raylib binds them to).</summary>
    public const int ShadowSlot = (int)MaterialMapIndex.Metalness;
    /// <summary>
    /// The two slots are 1 and 2, and BeginPass writes those unit numbers as literals, so a change
    /// here must be made there too.
    /// </summary>
    public const int GridSlot = (int)MaterialMapIndex.Normal;

    /// <summary>
    /// Despite its name, mvp is given the view-projection alone; the model part comes from
    /// instanceTransform. Normals go through the inverse transpose so that uneven scaling does not
    /// tilt them. Waves are computed from world x and z, so neighbouring sea meshes meet without a
    /// step, and they lift a point by at most 0.22 + 0.15 + 0.05 = 0.42. Each slope term is
    /// amplitude times frequency times cosine (0.22 * 0.11 for the first swell), so changing a
    /// swell means changing its slope as well.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform int waves;
        uniform float time;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            if (waves != 0)
            {
                // Two crossing swells and a short chop; the normal follows the slope.
                float a = world.x * 0.11 + time * 1.1;
                float b = world.z * 0.17 + time * 0.8;
                float c = (world.x + world.z) * 0.45 + time * 2.3;
                world.y += sin(a) * 0.22 + sin(b) * 0.15 + sin(c) * 0.05;
                float dx = cos(a) * 0.22 * 0.11 + cos(c) * 0.05 * 0.45;
                float dz = cos(b) * 0.15 * 0.17 + cos(c) * 0.05 * 0.45;
                normal = normalize(vec3(-dx, 1.0, -dz));
            }
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragNormal = normal;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// A grid texel holds up to four light numbers as bytes, each the index plus one: byte 1 is
    /// light 0, byte 0 ends the list, so the slots must be filled from the front. A light fades
    /// with the square of t: at half its reach (lp.w), t is 0.5 and a quarter of its colour is
    /// left. Points outside the grid get no point lights. The depth bias grows with the slope:
    /// facing 0.5 gives slope 1.73 and a bias of about 2.9 texels. Shadow fade is full up to 5/6 of
    /// the reach and zero at its edge.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform sampler2D lightGrid;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec4 lightPositions[128];
        uniform vec4 lightColors[128];
        uniform vec4 gridInfo;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int unlit;
        uniform int waves;
        uniform int shadowTaps;
        uniform mat4 lightViewProjection;
        uniform vec4 shadowScale;
        uniform vec4 shadowFade;
        out vec4 finalColor;

        // The map holds depth 0..1 from the casters nearest the sun to those furthest; what lies
        // beyond the last caster is shaded by whatever stands over it. The sample point moves off
        // the surface by a texel and a half, and the depth test allows a little more on slopes, so
        // a surface does not shade itself, and a figure's shadow still meets its feet.
        float sunShadow(vec3 n, float facing)
        {
            if (shadowTaps == 0) return 1.0;
            vec4 p = lightViewProjection * vec4(fragPosition + n * (shadowScale.y * 1.5), 1.0);
            vec3 q = p.xyz * 0.5 + 0.5;
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z < 0.0) return 1.0;
            q.z = min(q.z, 1.0);
            float slope = min(sqrt(max(1.0 - facing * facing, 0.0)) / max(facing, 0.05), 6.0);
            float bias = shadowScale.y * (0.3 + 1.5 * slope) * shadowScale.z;
            float lit = 0.0;
            float count = 0.0;
            int r = shadowTaps;
            for (int x = -r; x <= r; x++)
            {
                for (int y = -r; y <= r; y++)
                {
                    float d = texture(shadowMap, q.xy + vec2(x, y) * shadowScale.x).r;
                    lit += q.z - bias > d ? 0.0 : 1.0;
                    count += 1.0;
                }
            }
            // Shadows fade out at the edge of their reach instead of ending in a line.
            vec2 u = abs((q.xy * 2.0 - 1.0) * shadowFade.x + shadowFade.yz);
            float fade = clamp((1.0 - max(u.x, u.y)) * 6.0, 0.0, 1.0);
            return mix(1.0, lit / count, fade);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 lit = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float sun = max(dot(n, -sunDirection), 0.0);
                if (sun > 0.0) sun *= sunShadow(n, sun);
                vec3 light = ambientColor + sunColor * sun;
                vec2 cell = floor((fragPosition.xz - gridInfo.xy) / gridInfo.z);
                if (cell.x >= 0.0 && cell.y >= 0.0 && cell.x < gridInfo.w && cell.y < gridInfo.w)
                {
                    vec4 slots = texelFetch(lightGrid, ivec2(cell), 0) * 255.0;
                    for (int i = 0; i < 4; i++)
                    {
                        int index = int(slots[i] + 0.5) - 1;
                        if (index < 0) break;
                        vec4 lp = lightPositions[index];
                        vec3 toLight = lp.xyz - fragPosition;
                        float d = length(toLight);
                        float t = clamp(1.0 - d / lp.w, 0.0, 1.0);
                        light += lightColors[index].rgb * (t * t) * max(dot(n, toLight / max(d, 1e-4)), 0.0);
                    }
                }
                lit = albedo.rgb * light;
                if (waves != 0)
                {
                    // The sun's glitter on the sea.
                    vec3 v = normalize(viewPos - fragPosition);
                    vec3 h = normalize(v - sunDirection);
                    lit += sunColor * pow(max(dot(n, h), 0.0), 80.0) * 0.8;
                }
            }
            if (fogOn != 0)
            {
                float f = exp(-fogDensity * length(fragPosition - viewPos));
                lit = mix(fogColor, lit, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(lit, albedo.a);
        }
        """;

    // Both shaders put the instance matrix at the same attribute slots: raylib leaves a drawn
    // mesh's instance attributes set, and where they landed on the normals' slot in one shader
    // the other read per-instance garbage as normals.
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    // Each instance's colour rides in the row a world matrix leaves 0, 0, 0, 1.
    private const string TintVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragTint;
        void main()
        {
            mat4 model = instanceTransform;
            fragTint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// All vertices of an instance carry the same tint, so interpolation leaves the colour as it
    /// was given, alpha included.
    /// </summary>
    private const string TintFragment = """
        #version 330
        in vec4 fragTint;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragTint;
        }
        """;

    /// <summary>
    /// The colour written is of no use to the shadow map: depth comes from the rasteriser, since
    /// the shader does not write gl_FragDepth.
    /// </summary>
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Uniform locations in the lit program, looked up once by name. A name the linked program does
    /// not have gives -1, which Send and SendInt skip.
    /// </summary>
    private readonly int _viewPos;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _lightPositions;
    private readonly int _lightColors;
    /// <summary>
    /// Grid origin in world x and z, then the cell size, then the number of cells a side.
    /// </summary>
    private readonly int _gridInfo;
    private readonly int _fogOn;
    private readonly int _fogColor;
    private readonly int _fogDensity;
    private readonly int _unlit;
    private readonly int _waves;
    private readonly int _time;
    private readonly int _texOffset;
    private readonly int _texScale;
    /// <summary>
    /// The sampling radius in texels, not a count: 0 turns shadows off, 1 takes 3 × 3 = 9 samples,
    /// and r takes (2r + 1) squared.
    /// </summary>
    private readonly int _shadowTaps;
    private readonly int _lightViewProjection;
    /// <summary>
    /// x is one texel in texture coordinates, y one texel in metres, z the map depth that one metre
    /// covers; the shader uses y to move the sample point and y times z for the bias.
    /// </summary>
    private readonly int _shadowScale;
    /// <summary>
    /// x scales and y, z shift the map's -1..1 square into the one whose edge, at 1, is where
    /// shadows have faded out.
    /// </summary>
    private readonly int _shadowFade;

    // What each uniform was last sent, so a value that did not change is not sent again.
    private readonly Dictionary<int, Vector4> _sent = [];
    /// <summary>
    /// The texture SetBatch last bound to unit 0; the largest uint stands for "not known", so that
    /// the next batch binds its own.
    /// </summary>
    private uint _albedo = uint.MaxValue;

    /// <summary>
    /// Needs a live OpenGL context, so the window must be open before this runs.
    /// </summary>
    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Locs is a pointer, so writing through the struct copy that the property returns still
        // changes the one table that later reads see.
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        // This entry holds a vertex attribute's location, not a uniform's, hence the different
        // lookup: the model matrix arrives per instance from a buffer.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(Shader, "viewPos");
        Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + ShadowSlot] = Raylib.GetShaderLocation(Shader, "shadowMap");
        Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + GridSlot] = Raylib.GetShaderLocation(Shader, "lightGrid");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _lightPositions = Raylib.GetShaderLocation(Shader, "lightPositions");
        _lightColors = Raylib.GetShaderLocation(Shader, "lightColors");
        _gridInfo = Raylib.GetShaderLocation(Shader, "gridInfo");
        _fogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _waves = Raylib.GetShaderLocation(Shader, "waves");
        _time = Raylib.GetShaderLocation(Shader, "time");
        _texOffset = Raylib.GetShaderLocation(Shader, "texOffset");
        _texScale = Raylib.GetShaderLocation(Shader, "texScale");
        _shadowTaps = Raylib.GetShaderLocation(Shader, "shadowTaps");
        _lightViewProjection = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        _shadowScale = Raylib.GetShaderLocation(Shader, "shadowScale");
        _shadowFade = Raylib.GetShaderLocation(Shader, "shadowFade");

        DepthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        DepthShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(DepthShader, "mvp");
        DepthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(DepthShader, "instanceTransform");

        TintShader = Raylib.LoadShaderFromMemory(TintVertex, TintFragment);
        TintShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(TintShader, "mvp");
        TintShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(TintShader, "instanceTransform");
    }

    public Shader Shader { get; }

    /// <summary>Draws depth only, for the sun's shadow map.</summary>
    public Shader DepthShader { get; }

    /// <summary>Draws instances in the colours they carry, unlit.</summary>
    public Shader TintShader { get; }

    /// <summary>
    /// A program without the instanceTransform attribute reports -1 for it, so the location test
    /// also rejects a lit program that has an id but cannot draw instances.
    /// </summary>
    public bool IsValid => Shader.Id != 0 && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0 && DepthShader.Id != 0 && TintShader.Id != 0;

    /// <summary>
    /// Uniforms keep their values between frames, so whatever is not set again here stays as the
    /// previous frame left it.
    /// </summary>
    public void SetFrame(Vector3 viewPosition, SunLight? sun, RenderSettings settings, float time)
    {
        Set3(_viewPos, viewPosition);
        // The direction is the way the light travels, and the shader negates it to face the sun.
        // It must not be zero, as it is normalised. Without a sun any unit vector serves, because
        // the colour is then black.
        var direction = sun is null ? Vector3.UnitY : Vector3.Normalize(sun.Direction);
        // A disabled sun becomes intensity 0 and so a black colour, which removes both its light
        // and its glitter on the sea; the shader needs no switch of its own.
        var intensity = sun is null || !sun.Enabled ? 0f : sun.Intensity;
        Set3(_sunDirection, direction);
        Set3(_sunColor, sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * intensity);
        var a = settings.AmbientColor;
        Set3(_ambient, new Vector3(a.R, a.G, a.B));
        SendInt(_fogOn, settings.FogEnabled ? 1 : 0);
        var f = settings.FogColor;
        Set3(_fogColor, new Vector3(f.R, f.G, f.B));
        // A density of zero or more keeps the surface's share, exp(-density * distance), between 0
        // and 1: 0.02 at a distance of 50 leaves about 0.37 of the surface and 0.63 fog.
        Send(_fogDensity, new Vector4(MathF.Max(0f, settings.FogDensity), 0f, 0f, 0f), ShaderUniformDataType.Float);
        Send(_time, new Vector4(time, 0f, 0f, 0f), ShaderUniformDataType.Float);
    }

    /// <summary>The lights of this frame and the grid that says which of them reach each cell.</summary>
    public void SetLights(ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector4> colors, int count, Vector2 gridOrigin, float cellSize)
    {
        // The count must fit both spans and the shader's arrays of 128, as the native call gets
        // bare pointers. The arrays bypass the cache and are sent on each call. With no lights the
        // old entries stay in place, so the grid texture must not refer to an index at or above
        // the count.
        if (count > 0)
        {
            fixed (Vector4* p = positions)
            {
                Raylib.SetShaderValueV(Shader, _lightPositions, p, ShaderUniformDataType.Vec4, count);
            }

            fixed (Vector4* c = colors)
            {
                Raylib.SetShaderValueV(Shader, _lightColors, c, ShaderUniformDataType.Vec4, count);
            }
        }

        // The shader finds a cell as floor((position - origin) / cell size). With origin -64 and
        // cell size 4, x = 10 falls in cell floor(74 / 4) = 18, and the 32 cells reach from -64 to
        // 64.
        Send(_gridInfo, new Vector4(gridOrigin.X, gridOrigin.Y, cellSize, GridCells), ShaderUniformDataType.Vec4);
    }

    /// <summary>No shadows this frame.</summary>
    public void SetNoShadows() => SendInt(_shadowTaps, 0);

    /// <summary>The sun's shadow map for this frame, <paramref name="size"/> texels a side, sampled 3 × 3 round each point.</summary>
    public void SetShadows(in ShadowFrame frame, int size)
    {
        // This is the same uniform that SetNoShadows clears, so the later of the two calls
        // decides, and its choice holds until the other is made.
        SendInt(_shadowTaps, 1);
        // System.Numerics builds matrices for row vectors while raylib and the shader multiply
        // column vectors, hence the transpose here and in the passes. A matrix does not fit the
        // Vector4 cache, so it is sent each time.
        Raylib.SetShaderValueMatrix(Shader, _lightViewProjection, Matrix4x4.Transpose(frame.LightViewProjection));
        // A 2048 map gives a step of 1/2048 between samples. With texels of 0.05 m the shader
        // moves the sample point 0.075 m along the normal.
        Send(_shadowScale, new Vector4(1f / size, frame.TexelMetres, frame.DepthPerMetre, 0f), ShaderUniformDataType.Vec4);
        Send(_shadowFade, frame.Fade, ShaderUniformDataType.Vec4);
    }

    /// <summary>One texture unit each for the albedo, the shadow map and the light grid, bound for a whole pass.</summary>
    public void BeginPass(Matrix4x4 viewProjection, uint shadowMap, uint lightGrid)
    {
        // The program must be current first, because SetUniformMatrix writes to whichever one is.
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(viewProjection));
        // raylib itself fills in the locations of texture0 and colDiffuse by name when it loads a
        // shader, which is why the constructor does not look them up. The cache lets these three
        // unit numbers through only when they change.
        SendInt(Shader.Locs[(int)ShaderLocationIndex.MapAlbedo], 0);
        SendInt(Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + ShadowSlot], 1);
        SendInt(Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + GridSlot], 2);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowMap);
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(lightGrid);
        // Unit 0 must be the active one when the pass starts, as SetBatch binds its texture to
        // whatever unit is active.
        Rlgl.ActiveTextureSlot(0);
        // Other drawing may have changed unit 0 since the last pass, so the remembered texture is
        // dropped. The cached uniforms may stay, since they belong to the program and outlive a
        // pass.
        _albedo = uint.MaxValue;
    }

    /// <summary>A batch's look: its texture and colour and how its surface is drawn; only what changed is sent.</summary>
    public void SetBatch(uint texture, Color color, Vector2 offset, Vector2 scale, bool unlit, bool waves)
    {
        // Call this between BeginPass and EndPass: outside them the remembered texture may not be
        // the one that is bound.
        if (texture != _albedo)
        {
            _albedo = texture;
            Rlgl.EnableTexture(texture);
        }

        // The shader multiplies the texture by this colour, so white leaves the texture as it is,
        // and alpha scales the texture's alpha.
        Send(Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        Send(_texOffset, new Vector4(offset, 0f, 0f), ShaderUniformDataType.Vec2);
        Send(_texScale, new Vector4(scale, 0f, 0f), ShaderUniformDataType.Vec2);
        SendInt(_unlit, unlit ? 1 : 0);
        SendInt(_waves, waves ? 1 : 0);
    }

    /// <summary>Plain-coloured instances that carry their own colour (sparks, smoke): unlit and unfogged, see <see cref="Tinted"/>.</summary>
    public void BeginTintPass(Matrix4x4 viewProjection)
    {
        // The tint program has a single uniform, sent directly; the cache is keyed by the lit
        // program's locations and must not be used for this one.
        Rlgl.EnableShader(TintShader.Id);
        Rlgl.SetUniformMatrix(TintShader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(viewProjection));
    }

    /// <summary>A world matrix (row vectors) with a colour in the column such a matrix leaves 0, 0, 0, 1, for <see cref="BeginTintPass"/>.</summary>
    public static Matrix4x4 Tinted(Matrix4x4 world, Color color)
    {
        // Row i's fourth element reaches the shader as model[i][3]. Half-transparent white, for
        // example, puts 1, 1, 1 and 0.5 in M14 to M44. The matrix is a copy, so the caller's stays
        // a plain transform; the result is one again only after TintVertex has put 0, 0, 0, 1
        // back.
        world.M14 = color.R;
        world.M24 = color.G;
        world.M34 = color.B;
        world.M44 = color.A;
        return world;
    }

    /// <summary>Ends a pass: the shader off and texture unit 0 as raylib's own drawing expects it.</summary>
    public static void EndPass()
    {
        // Unit 0 is selected before the texture is disabled so that it is the one unbound; units 1
        // and 2 keep their textures. Nothing here depends on which program was in use, so it can
        // close any of the passes.
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    /// <summary>The depth shader for the sun's map, with the sun's view and projection.</summary>
    public void BeginDepthPass(Matrix4x4 lightViewProjection)
    {
        // The matrix should be the one SetShadows is given for the frame, or the lit pass would
        // look up depths at the wrong places in the map.
        Rlgl.EnableShader(DepthShader.Id);
        Rlgl.SetUniformMatrix(DepthShader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(lightViewProjection));
    }

    /// <summary>
    /// The first of four consecutive attribute slots, since a mat4 takes one per column. The
    /// shaders fix it at 10, so an instance buffer fills slots 10 to 13.
    /// </summary>
    public int InstanceLocation => Shader.Locs[(int)ShaderLocationIndex.MatrixModel];

    public int DepthInstanceLocation => DepthShader.Locs[(int)ShaderLocationIndex.MatrixModel];

    public int TintInstanceLocation => TintShader.Locs[(int)ShaderLocationIndex.MatrixModel];

    /// <summary>
    /// Writes the same uniforms as SetBatch through the same cache, so the two can be mixed; the
    /// texture and colour stay as they were last set.
    /// </summary>
    public void SetSurface(Vector2 offset, Vector2 scale, bool unlit, bool waves)
    {
        Send(_texOffset, new Vector4(offset, 0f, 0f), ShaderUniformDataType.Vec2);
        Send(_texScale, new Vector4(scale, 0f, 0f), ShaderUniformDataType.Vec2);
        SendInt(_unlit, unlit ? 1 : 0);
        SendInt(_waves, waves ? 1 : 0);
    }

    /// <summary>
    /// Takes values of one to four floats padded to a Vector4, so one cache serves them all; the
    /// type tells OpenGL how many to read from the front. The padding must be constant, or equal
    /// values would compare as different.
    /// </summary>
    private void Send(int location, Vector4 value, ShaderUniformDataType type)
    {
        if (location < 0 || (_sent.TryGetValue(location, out var old) && old.Equals(value)))
        {
            return;
        }

        // The cache is right only while these uniforms are changed through Send and SendInt alone;
        // a direct write elsewhere would make a later, needed send be skipped.
        _sent[location] = value;
        // A uniform is written to the current program, so the lit one is made current first and
        // stays so afterwards. This lets the frame setters run before BeginPass.
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    /// <summary>
    /// Separate from Send because OpenGL must be given an integer's own bits for int and sampler
    /// uniforms. The float copy is only for comparison, and is exact for the small flags and unit
    /// numbers sent here.
    /// </summary>
    private void SendInt(int location, int value)
    {
        var asVector = new Vector4(value, 0f, 0f, 0f);
        if (location < 0 || (_sent.TryGetValue(location, out var old) && old.Equals(asVector)))
        {
            return;
        }

        _sent[location] = asVector;
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Must run while the OpenGL context still exists, so before the window closes. raylib also
    /// frees the location tables, so the location properties must not be read afterwards.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(DepthShader);
        Raylib.UnloadShader(TintShader);
    }

    private void Set3(int location, Vector3 value) => Send(location, new Vector4(value, 0f), ShaderUniformDataType.Vec3);
}
