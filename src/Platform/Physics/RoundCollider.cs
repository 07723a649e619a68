using System.Numerics;

namespace FortuneIsland.Platform.Physics;

/// <summary>The settings a ball and a capsule share: a centre in the object's axes and a radius.</summary>
public abstract class RoundCollider : Collider
{
    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            SettingsChanged();
        }
    }

    public float Radius
    {
        get;
        set
        {
            field = value;
            SettingsChanged();
        }
    } = 0.5f;

    internal override bool HasShape => true;
}
