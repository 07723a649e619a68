using System.Numerics;

namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// The box the sun's shadow map covers in a frame: at most a square of <c>reach</c> either side
/// of a point ahead of the camera, drawn in to the casters that stand in it (a shadow falls where
/// its caster is, seen from the sun, so nothing outside their footprint can be shaded), and deep
/// enough for them alone. Its size goes in steps and its corner in whole texels, so the shadows'
/// edges neither crawl as the camera moves nor swim as a figure walks about.
/// </summary>
internal sealed class ShadowBox
{
    /// <summary>Each step of the box's size is this much smaller than the one before.</summary>
    private const float Step = 0.8408964f; // 2^(-1/4)

    private const int Steps = 20;

    private Matrix4x4 _rotation;
    private Vector2 _centre;
    private float _reach;
    private float _minX;
    private float _maxX;
    private float _minY;
    private float _maxY;
    private float _near;
    private float _far;

    /// <summary>Whether some caster stands in the box.</summary>
    public bool HasCasters { get; private set; }

    /// <summary>Starts a frame: the sun's direction and the square round <paramref name="centre"/> the map may cover.</summary>
    public void Begin(Vector3 sunDirection, Vector3 centre, float reach)
    {
        var l = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(l.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        _rotation = Matrix4x4.CreateLookAt(Vector3.Zero, l, up);
        var c = Vector3.Transform(centre, _rotation);
        _centre = new Vector2(c.X, c.Y);
        _reach = reach;
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
        _near = float.MaxValue;
        _far = float.MinValue;
        HasCasters = false;
    }

    /// <summary>Whether a caster's bounding sphere stands in the square; if it does, the box takes it in.</summary>
    public bool Add(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, _rotation);
        var x = p.X - _centre.X;
        var y = p.Y - _centre.Y;
        if (x - radius > _reach || x + radius < -_reach || y - radius > _reach || y + radius < -_reach)
        {
            return false;
        }

        // A caster wider than the whole square is a surface the shadows fall on (the ground, the
        // sea): it is drawn, but it does not hold the box open.
        if (radius < _reach)
        {
            _minX = MathF.Min(_minX, x - radius);
            _maxX = MathF.Max(_maxX, x + radius);
            _minY = MathF.Min(_minY, y - radius);
            _maxY = MathF.Max(_maxY, y + radius);
        }

        // Depth along the sunlight: the view looks down -Z.
        _near = MathF.Min(_near, -p.Z - radius);
        _far = MathF.Max(_far, -p.Z + radius);
        HasCasters = true;
        return true;
    }

    /// <summary>The sun's view and projection over the box, for a map of <paramref name="size"/> texels a side.</summary>
    public ShadowFrame Finish(int size)
    {
        if (_minX > _maxX)
        {
            // Only such surfaces: the whole square.
            (_minX, _maxX, _minY, _maxY) = (-_reach, _reach, -_reach, _reach);
        }

        var minX = MathF.Max(_minX, -_reach);
        var maxX = MathF.Min(_maxX, _reach);
        var minY = MathF.Max(_minY, -_reach);
        var maxY = MathF.Min(_maxY, _reach);
        var wanted = (MathF.Max(maxX - minX, maxY - minY) * 0.5f) + 0.5f;
        var half = _reach;
        for (var i = 0; i < Steps && half * Step >= wanted; i++)
        {
            half *= Step;
        }

        var texel = 2f * half / size;
        var cx = MathF.Round((_centre.X + ((minX + maxX) * 0.5f)) / texel) * texel;
        var cy = MathF.Round((_centre.Y + ((minY + maxY) * 0.5f)) / texel) * texel;
        var near = _near - 1f;
        var far = _far + 1f;
        var range = far - near;

        // Depth 0..1 over near..far in the map (OpenGL's clip space runs -1..1).
        var projection = new Matrix4x4(
            1f / half, 0f, 0f, 0f,
            0f, 1f / half, 0f, 0f,
            0f, 0f, -2f / range, 0f,
            -cx / half, -cy / half, (-2f * near / range) - 1f, 1f);

        // Where the square's edge is, in the map's own 0..1: the shadows fade out there.
        var fade = new Vector4(half / _reach, (cx - _centre.X) / _reach, (cy - _centre.Y) / _reach, 0f);
        return new ShadowFrame(_rotation * projection, texel, 1f / range, fade);
    }
}

/// <summary>
/// One frame's shadow map: the sun's view and projection, how wide one texel is in metres, how
/// much of the map's depth one metre is, and where the reach ends (x: the box's half size over
/// the reach, yz: the box's centre from the square's, over the reach).
/// </summary>
internal readonly record struct ShadowFrame(Matrix4x4 LightViewProjection, float TexelMetres, float DepthPerMetre, Vector4 Fade);
