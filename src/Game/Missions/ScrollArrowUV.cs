using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Missions;

/// <summary>Makes an arrow's texture flow along it by moving its texture offset.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ScrollArrowUV : Behaviour
{
    public float scrollSpeed = 0.5f;
    public Material? mat;
    public Vector2 offset;

    protected override void OnStart() => mat = GetBehaviour<MeshRenderer>()?.Material;

    protected override void OnFrame()
    {
        // The offset wraps at whole texture repeats: the same picture, and no precision lost over hours.
        var y = offset.Y + (scrollSpeed * Time.DeltaTime);
        y -= MathF.Floor(y);
        offset = new Vector2(offset.X, float.IsFinite(y) ? y : 0f);
        if (mat is not null)
        {
            mat.TextureOffset = offset;
        }
    }
}
