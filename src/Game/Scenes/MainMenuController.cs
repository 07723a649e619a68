using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// The main menu's play, edit and exit buttons. Play opens the game behind the loading screen;
/// on a machine that has never played it goes through the first-play scene instead (the intro),
/// and "HasPlayed" is written only once that scene has been reached (see <see cref="WatchFirstPlay"/>),
/// so a crash before it never skips the intro for good. The edit button (the second map) opens
/// once the game has been played. Continue, when there is a saved game, goes straight to it.
/// Play with a saved game asks first (<see cref="NewGameQuestion"/>): a new game puts the save
/// (and the keys kept without a file name, such as the rental rows) aside under other names
/// before the town opens, so it starts afresh and the old game is never wiped.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class MainMenuController : Behaviour
{
    public Button? playButton;
    public Button? editButton;
    public Button? exitButton;
    public string playSceneName = "GameScene";
    public string nextSceneName = "NextScene";

    /// <summary>What Play does on a machine that has not played yet; without it Play marks the game played and opens <see cref="playSceneName"/>.</summary>
    public MainMenu3? FirstPlay { get; set; }

    /// <summary>Shown only when the main save file exists; opens <see cref="playSceneName"/>.</summary>
    public Button? ContinueButton { get; set; }

    public string SaveFile { get; set; } = "gameSave.es3";

    /// <summary>The question Play asks when there is a saved game; without it Play opens the saved game.</summary>
    public SceneObject? NewGameQuestion { get; set; }

    /// <summary>Where the question says why a new game could not start, or null.</summary>
    public Label? NewGameProblem { get; set; }

    /// <summary>The name the saved game is put aside under when a new game starts.</summary>
    public string AsideFile { get; set; } = "previousGame.es3";

    /// <summary>The name the keys kept without a file name are put aside under.</summary>
    public string AsideDefaultFile { get; set; } = "previousGame.default.json";

    /// <summary>
    /// Writes "HasPlayed" = 1 (flushed) whenever the scene <paramref name="firstPlayScene"/> is
    /// in place. Called once when the scenes are registered, since the menu itself is gone by then.
    /// </summary>
    public static void WatchFirstPlay(World world, string firstPlayScene)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Loaded += name =>
        {
            if (string.Equals(name, firstPlayScene, StringComparison.Ordinal) && ScenePreferences.Get(world, ScenePreferences.HasPlayed) != 1)
            {
                ScenePreferences.Set(world, ScenePreferences.HasPlayed, 1);
            }
        };
    }

    public void OnPlayButtonClicked()
    {
        if (NewGameQuestion.IsAlive() && (World.Saves?.FileExists(SaveFile) ?? false))
        {
            if (NewGameProblem.IsAlive())
            {
                NewGameProblem.Text = string.Empty;
            }

            NewGameQuestion.SetActive(true);
            return;
        }

        OpenNewGame();
    }

    /// <summary>
    /// The question's yes: puts the saved game aside, then opens a new game. Each copy is waited
    /// for on disk before its original is deleted, so a crash on the way loses nothing.
    /// </summary>
    public void StartNewGame()
    {
        var store = World.Saves;
        if (store is null || (PutAside(store, SaveFile, AsideFile) && PutAside(store, null, AsideDefaultFile)))
        {
            OpenNewGame();
        }
    }

    private bool PutAside(Platform.Storage.SaveStore store, string? file, string aside)
    {
        if (!store.FileExists(file))
        {
            return true;
        }

        Platform.Storage.SaveOutcome? copied = null;
        store.CopyFile(file, aside, outcome => copied = outcome);
        store.Flush();
        if (copied is not { Written: true } done)
        {
            // The old game stays where it is and nothing starts: Continue still opens it.
            var why = $"Could not put the saved game aside ({copied?.Reason ?? "the copy did not finish"}); nothing was changed.";
            Log.Error(why);
            if (NewGameProblem.IsAlive())
            {
                NewGameProblem.Text = why;
            }

            return false;
        }

        store.DeleteFile(file);
        Log.Info($"Saved game put aside as {done.File}; a new game starts.");
        return true;
    }

    private void OpenNewGame()
    {
        if (ScenePreferences.Get(World, ScenePreferences.HasPlayed) != 1 && FirstPlay.IsAlive())
        {
            FirstPlay.PlayGame();
            return;
        }

        ScenePreferences.Set(World, ScenePreferences.HasPlayed, 1);
        World.Scenes.Load(playSceneName);
    }

    public void OnEditButtonClicked() => World.Scenes.Load(nextSceneName);

    public void OnExitButtonClicked() => World.Application.Quit();

    public void OnContinueButtonClicked() => World.Scenes.Load(playSceneName);

    protected override void OnStart()
    {
        if (editButton.IsAlive())
        {
            editButton.Interactable = ScenePreferences.Get(World, ScenePreferences.HasPlayed) == 1;
            editButton.Clicked.AddListener(OnEditButtonClicked);
        }

        playButton?.Clicked.AddListener(OnPlayButtonClicked);
        exitButton?.Clicked.AddListener(OnExitButtonClicked);
        if (ContinueButton.IsAlive())
        {
            ContinueButton.Clicked.AddListener(OnContinueButtonClicked);
            ContinueButton.SceneObject.SetActive(World.Saves?.FileExists(SaveFile) ?? false);
        }
    }
}
