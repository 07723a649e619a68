using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Effects;

/// <summary>Keeps its object facing the same way as the main camera (taken on start), with the camera's roll.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class Billboard : Behaviour
{
    public Camera? mainCamera;

    protected override void OnStart() => mainCamera = Camera.Main(World);

    protected override void OnLateFrame()
    {
        if (!mainCamera.IsAlive())
        {
            return;
        }

        var cam = mainCamera.Transform;
        Transform.Rotation = Rotations.LookRotation(cam.Forward, cam.Up);
    }
}
