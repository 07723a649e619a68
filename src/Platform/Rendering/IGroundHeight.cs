namespace FortuneIsland.Platform.Rendering;

/// <summary>Where the ground is under a point: what ground lines follow.</summary>
public interface IGroundHeight
{
    /// <summary>The ground's height under (x, z); false where there is no ground known there.</summary>
    bool TryGetHeight(float x, float z, out float height);
}
