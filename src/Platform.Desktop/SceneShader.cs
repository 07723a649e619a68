using System.Numerics;
using FortuneIsland.Platform.Rendering;
using Raylib_cs;

namespace FortuneIsland.Platform.Desktop;

/// <summary>The lit, fogged shader every mesh is drawn with: instanced transforms, sun, up to four point lights, ambient light and exponential fog.</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec4 pointPositions[4];
        uniform vec4 pointColors[4];
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 lit = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < 4; i++)
                {
                    float range = pointPositions[i].w;
                    if (range <= 0.0) continue;
                    vec3 toLight = pointPositions[i].xyz - fragPosition;
                    float d = length(toLight);
                    float t = clamp(1.0 - d / range, 0.0, 1.0);
                    light += pointColors[i].rgb * (t * t) * max(dot(n, toLight / max(d, 1e-4)), 0.0);
                }
                lit = albedo.rgb * light;
            }
            if (fogOn != 0)
            {
                float f = exp(-fogDensity * length(fragPosition - viewPos));
                lit = mix(fogColor, lit, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(lit, albedo.a);
        }
        """;

    private readonly int _viewPos;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _pointPositions;
    private readonly int _pointColors;
    private readonly int _fogOn;
    private readonly int _fogColor;
    private readonly int _fogDensity;
    private readonly int _unlit;
    private readonly int _texOffset;
    private readonly int _texScale;

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(Shader, "viewPos");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _pointPositions = Raylib.GetShaderLocation(Shader, "pointPositions");
        _pointColors = Raylib.GetShaderLocation(Shader, "pointColors");
        _fogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _texOffset = Raylib.GetShaderLocation(Shader, "texOffset");
        _texScale = Raylib.GetShaderLocation(Shader, "texScale");
    }

    public Shader Shader { get; }

    public bool IsValid => Shader.Id != 0 && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    public void SetFrame(Vector3 viewPosition, SunLight? sun, RenderSettings settings, ReadOnlySpan<Vector4> pointPositions, ReadOnlySpan<Vector4> pointColors)
    {
        Set3(_viewPos, viewPosition);
        var direction = sun is null ? Vector3.UnitY : Vector3.Normalize(sun.Direction);
        var intensity = sun is null || !sun.Enabled ? 0f : sun.Intensity;
        Set3(_sunDirection, direction);
        Set3(_sunColor, sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * intensity);
        var a = settings.AmbientColor;
        Set3(_ambient, new Vector3(a.R, a.G, a.B));
        fixed (Vector4* p = pointPositions)
        {
            Raylib.SetShaderValueV(Shader, _pointPositions, p, ShaderUniformDataType.Vec4, 4);
        }

        fixed (Vector4* c = pointColors)
        {
            Raylib.SetShaderValueV(Shader, _pointColors, c, ShaderUniformDataType.Vec4, 4);
        }

        var fogOn = settings.FogEnabled ? 1 : 0;
        Raylib.SetShaderValue(Shader, _fogOn, &fogOn, ShaderUniformDataType.Int);
        var f = settings.FogColor;
        Set3(_fogColor, new Vector3(f.R, f.G, f.B));
        var density = MathF.Max(0f, settings.FogDensity);
        Raylib.SetShaderValue(Shader, _fogDensity, &density, ShaderUniformDataType.Float);
    }

    public void SetSurface(Vector2 offset, Vector2 scale, bool unlit)
    {
        Raylib.SetShaderValue(Shader, _texOffset, &offset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _texScale, &scale, ShaderUniformDataType.Vec2);
        var u = unlit ? 1 : 0;
        Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void Set3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
}
