using FortuneIsland.Content.Demo;
using FortuneIsland.Content.Ending;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Intro;
using FortuneIsland.Content.KitTest;
using FortuneIsland.Content.MoneyTest;
using FortuneIsland.Content.Showcase;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Content;

/// <summary>Everything the game can load or spawn, registered into a world.</summary>
public static class ContentCatalog
{
    /// <summary>The scene the game opens on.</summary>
    public const string StartScene = MainMenuScene.Name;

    public static void RegisterAll(World world)
    {
        DemoScene.Register(world);
        ShowcaseScene.Register(world);
        KitTestScene.Register(world);
        MoneyTestScene.Register(world);
        MainMenuScene.Register(world);
        LoadingScene.Register(world);
        IntroScene.Register(world);
        CoinRushScene.Register(world);
        TownScene.Register(world);
        EndingScene.Register(world);

        // The first play counts once the intro is reached, not when Play is pressed.
        MainMenuController.WatchFirstPlay(world, IntroScene.Name);
    }
}
