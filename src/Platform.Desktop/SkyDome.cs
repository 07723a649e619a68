/*
 * Paints the sky as a unit sphere scaled and moved to the camera, with its colours worked out per
 * pixel from the view direction alone. The constructor compiles the shader and looks up its
 * uniform locations once; Draw then uploads the current sky values through the small setters and
 * draws the mesh. Draw changes global depth and culling state and sets it again at the end, so its
 * place in the frame matters.
 */
using System.Numerics;
using FortuneIsland.Platform.Rendering;
using Raylib_cs;
using Color = FortuneIsland.Platform.Rendering.Color;
using Material = Raylib_cs.Material;

namespace FortuneIsland.Platform.Desktop;

/// <summary>Draws the world's <see cref="Sky"/>: a dome round the camera, behind everything, with its gradient, the sun's glow, stars and the moon.</summary>
internal sealed unsafe class SkyDome : IDisposable
{
    /// <summary>
    /// The raw vertex position serves as the view direction, which holds only because the sphere is
    /// centred on the eye and scaled evenly. Setting z to 0.999999 of w gives a depth just short of
    /// the far plane after the divide, so it still passes against a cleared depth of 1.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // On the far plane: drawn after the world, it fills only what the world left empty.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    /// <summary>
    /// The square root makes the gradient climb fast near the horizon: at d.y = 0.25 it is already
    /// halfway to the zenith colour. The low factor strengthens the wide glow as the sun sinks,
    /// from 0 at sunDir.y = 0.5 to 1 at 0. Stars come from hashing cells of the scaled direction,
    /// so each keeps its place in the sky. A star's centre moves at most 0.25 from the middle of
    /// its cell on each axis and its radius is 0.22, which keeps it within the cell's 0.5 and stops
    /// cell borders from cutting it.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 direction;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 glow;
        uniform vec3 sunDir;
        uniform vec3 moonDir;
        uniform float sunDisc;
        uniform float stars;
        uniform float moon;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        void main()
        {
            vec3 d = normalize(direction);
            float up = clamp(d.y, 0.0, 1.0);
            vec3 col = mix(horizon, zenith, sqrt(up));
            if (d.y < 0.0) col = mix(horizon, horizon * 0.55, clamp(-d.y * 3.0, 0.0, 1.0));
            float s = max(dot(d, sunDir), 0.0);
            float low = 1.0 - clamp(sunDir.y * 2.0, 0.0, 1.0);
            col += glow * (pow(s, 6.0) * (0.25 + 0.55 * low) + pow(s, 64.0) * 0.5);
            col = mix(col, vec3(1.0, 0.97, 0.88), smoothstep(0.9992, 0.9996, s) * sunDisc);
            if (stars > 0.0 && d.y > 0.0)
            {
                vec3 p = d * 160.0;
                vec3 cell = floor(p);
                float h = hash(cell);
                if (h > 0.965)
                {
                    vec3 centre = cell + 0.5 + (vec3(hash(cell + 7.1), hash(cell + 3.7), hash(cell + 1.3)) - 0.5) * 0.5;
                    float twinkle = smoothstep(0.22, 0.0, length(p - centre));
                    col += vec3(0.9, 0.92, 1.0) * twinkle * stars * (h - 0.965) * 28.0 * smoothstep(0.0, 0.15, d.y);
                }
            }
            if (moon > 0.0)
            {
                float m = dot(d, moonDir);
                col += vec3(0.9, 0.92, 1.0) * pow(max(m, 0.0), 300.0) * 0.25 * moon;
                col = mix(col, vec3(0.93, 0.93, 0.86), smoothstep(0.9985, 0.9989, m) * moon);
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly Mesh _mesh;
    private readonly int _zenith;
    private readonly int _horizon;
    private readonly int _glow;
    private readonly int _sunDir;
    private readonly int _moonDir;
    private readonly int _sunDisc;
    private readonly int _stars;
    private readonly int _moon;
    private Material _material;

    public SkyDome()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // DrawMesh uploads the combined matrix to the location in this slot, so it must point at
        // the vertex shader's mvp.
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        _zenith = Raylib.GetShaderLocation(_shader, "zenith");
        _horizon = Raylib.GetShaderLocation(_shader, "horizon");
        _glow = Raylib.GetShaderLocation(_shader, "glow");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _moonDir = Raylib.GetShaderLocation(_shader, "moonDir");
        _sunDisc = Raylib.GetShaderLocation(_shader, "sunDisc");
        _stars = Raylib.GetShaderLocation(_shader, "stars");
        _moon = Raylib.GetShaderLocation(_shader, "moon");
        _mesh = Raylib.GenMeshSphere(1f, 32, 24);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public bool IsValid => _shader.Id != 0;

    /// <summary>Draws the dome round <paramref name="eye"/>; call inside the 3D pass after the opaque world, before anything see-through.</summary>
    public void Draw(Sky sky, Vector3 eye, float radius)
    {
        Set3(_zenith, sky.Zenith);
        Set3(_horizon, sky.Horizon);
        Set3(_glow, sky.SunGlow);
        SetDirection(_sunDir, sky.SunDirection);
        SetDirection(_moonDir, sky.MoonDirection);
        SetFloat(_sunDisc, sky.SunDisc);
        SetFloat(_stars, sky.Stars);
        SetFloat(_moon, sky.Moon);
        // Depth writes go off so that see-through things drawn later are not hidden by the dome,
        // while the depth test stays on to keep it behind the world.
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
        // The camera is inside the sphere and sees the back of its triangles.
        Rlgl.DisableBackfaceCulling();
        // Scale comes first; the other way round, the eye's position would be scaled too. With the
        // eye at the centre, a different positive radius gives the same picture.
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        // System.Numerics keeps the translation in the last row, so the matrix is transposed for
        // raylib.
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(model));
        Rlgl.DrawRenderBatchActive();
        // These are fixed values, not the state found on entry: a caller that had culling or depth
        // writes off must turn them off again.
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadShader(_shader);
    }

    private void Set3(int location, Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Raylib.SetShaderValue(_shader, location, &v, ShaderUniformDataType.Vec3);
    }

    private void SetDirection(int location, Vector3 d)
    {
        // Normalizing a zero vector would give NaN and spoil the pixels that use it, so anything
        // shorter than about 0.0001 becomes straight up.
        var v = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
        Raylib.SetShaderValue(_shader, location, &v, ShaderUniformDataType.Vec3);
    }

    private void SetFloat(int location, float value) => Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Float);
}
