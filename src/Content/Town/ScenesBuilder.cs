using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The town's cutscenes: stepping onto the pier flies a second camera round the harbor and the
/// big boat for sixteen seconds, and walking up to the news screen on the square plays the
/// island's news once, in a picture at the top of the screen.
/// </summary>
public static class ScenesBuilder
{
    public const string FlyOverCameraName = "Harbor fly-over camera";
    public const string FlyOverTriggerName = "Harbor fly-over";
    public const string NewsTriggerName = "News screen";

    public static void Build(TownContext town)
    {
        var world = town.World;

        // The fly-over: a camera circling the boat, with a caption that shows while it is the view.
        var flyOver = world.CreateObject(FlyOverCameraName, TownLayout.BoatPosition + new Vector3(0f, 20f, 40f), Quaternion.Identity);
        flyOver.Add(new Camera { FieldOfView = 55f, FarClip = 1200f });
        flyOver.Add(new OrbitingCamera { Centre = TownLayout.BoatPosition, Radius = 60f, Height = 30f, LookHeight = 0f, DegreesPerSecond = 12f, StartAngle = 200f });
        var caption = UiParts.Panel(world, "Fly-over caption", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1180f, 120f), new Color(0f, 0f, 0f, 0.65f));
        caption.Transform.SetParent(flyOver.Transform, keepWorld: false);
        UiParts.Label(world, "Fly-over title", "The big boat", UiParts.Centre, new Vector2(0f, 22f), new Vector2(1100f, 56f), 44f, parent: caption.Transform).Color = Shapes.Gold;
        UiParts.Label(world, "Fly-over text", "It takes on board only someone carrying ten million dollars.", UiParts.Centre, new Vector2(0f, -28f), new Vector2(1100f, 40f), 30f, parent: caption.Transform);

        var trigger = world.CreateObject(FlyOverTriggerName, TownLayout.HarborFlyOverTrigger, Quaternion.Identity);
        trigger.Add(new BoxCollider { Size = new Vector3(12f, 4f, 4f), IsTrigger = true });
        trigger.Add(new SceneSequence { Cam1 = town.CameraRig.SceneObject, Cam2 = flyOver });

        // The news: a screen on the square and a picture at the top of the screen while it plays.
        var screen = Shapes.Block(world, NewsTriggerName, TownLayout.NewsScreen, new Vector3(6f, 4f, 0.4f), new Color(0.12f, 0.14f, 0.2f));
        Shapes.Sign(world, "ISLAND NEWS", TownLayout.NewsScreen + new Vector3(0f, 5.2f, 0f), Shapes.Gold, 1.2f);
        var frame = UiParts.Panel(world, "News picture frame", new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(664f, 384f), new Color(0.85f, 0.75f, 0.5f, 1f));
        var picture = world.CreateObject("News picture", frame.Transform).Add(new Image());
        picture.PlaceAt(UiParts.Centre, Vector2.Zero, new Vector2(640f, 360f));
        var player = world.CreateObject("News player").Add(new VideoPlayer { Clip = Films.IslandNews(), Target = picture, Screen = frame.SceneObject, HideWhenDone = true });
        frame.SceneObject.SetActive(false);
        var zone = world.CreateObject("News trigger", TownLayout.NewsScreen + new Vector3(0f, 1f, -4f), Quaternion.Identity);
        zone.Add(new BoxCollider { Size = new Vector3(10f, 3f, 6f), IsTrigger = true });
        zone.Add(new PlayVideoOnce { videoPlayer = player });
    }
}
