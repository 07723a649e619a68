using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Kit.Cameras;

/// <summary>
/// The camera rig's shake mount: the drawn camera moves onto a child of the rig's object, at
/// the child's rest pose (no offset). The third-person camera keeps placing the rig; a shaker on
/// the mount moves only the child's local position, so the two never fight and the picture
/// comes back exactly to the rig's pose when the shake ends.
/// </summary>
public static class ShakeMount
{
    public const string MountName = "Camera shake";

    /// <summary>
    /// Adds the mount under <paramref name="rig"/> and moves the rig's camera (its settings and
    /// its main-camera tag) onto it; returns the mount. A rig that has one already returns it.
    /// </summary>
    public static SceneObject Add(ThirdPersonCamera rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var rigObject = rig.SceneObject;
        var existing = rig.Transform.Find(MountName);
        if (existing is not null && existing.SceneObject.Get<Camera>() is not null)
        {
            return existing.SceneObject;
        }

        var world = rig.World;
        var mount = world.CreateObject(MountName, rig.Transform);
        var old = rigObject.Get<Camera>();
        mount.Add(new Camera
        {
            FieldOfView = old?.FieldOfView ?? 60f,
            NearClip = old?.NearClip ?? 0.3f,
            FarClip = old?.FarClip ?? 1000f,
        });
        if (rigObject.CompareTag(Camera.MainTag) || old is null)
        {
            rigObject.Tag = SceneObject.Untagged;
            mount.Tag = Camera.MainTag;
        }

        if (old is not null)
        {
            world.Destroy(old);
        }

        return mount;
    }
}
