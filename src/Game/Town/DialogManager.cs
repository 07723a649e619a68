using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Town;

/// <summary>
/// A click-through conversation: the dialog box with a portrait and a line takes the place of the
/// gameplay controls until the player has pressed Next through every line; then the controls
/// (and the game controller object, when set) come back.
/// </summary>
/// <remarks>
/// A conversation without lines gives the controls back at once; a line without a portrait of
/// its own shows with the portrait hidden, so a short portrait list never leaves the player stuck.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class DialogManager : Behaviour
{
    public Image? characterImage;
    public Label? dialogText;
    public SceneObject? dialogBox;
    public Button? nextButton;
    public Texture?[] characterSprites = [];
    public string?[] dialogLines = [];
    public int currentDialogIndex;
    public bool dialogFinished;
    public SceneObject? gameController;
    public SceneObject? gameplayUI;

    /// <summary>Raised once, when the conversation has ended.</summary>
    public event Action? Finished;

    protected override void OnStart()
    {
        Show(dialogBox, true);
        Show(gameplayUI, false);
        currentDialogIndex = 0;
        if (dialogLines is null || dialogLines.Length == 0)
        {
            Log.Warning($"{this}: the conversation has no lines; the controls are given back");
            EndDialog();
            return;
        }

        UpdateDialog(0);
        if (nextButton is null)
        {
            Log.Warning($"{this}: no next button is set; the conversation moves on only by NextDialog");
        }
        else
        {
            nextButton.Clicked.AddListener(NextDialog);
        }
    }

    protected override void OnDestroyed() => nextButton?.Clicked.RemoveListener(NextDialog);

    /// <summary>Shows the next line, or ends the conversation after the last.</summary>
    public void NextDialog()
    {
        if (dialogFinished)
        {
            return;
        }

        currentDialogIndex++;
        if (currentDialogIndex < dialogLines.Length)
        {
            UpdateDialog(currentDialogIndex);
        }
        else
        {
            EndDialog();
        }
    }

    /// <summary>Ends the conversation now, giving the controls back.</summary>
    public void Skip()
    {
        if (!dialogFinished)
        {
            EndDialog();
        }
    }

    private void UpdateDialog(int index)
    {
        dialogText?.Text = dialogLines[index] ?? string.Empty;
        if (characterImage is not null)
        {
            var picture = characterSprites is not null && index < characterSprites.Length ? characterSprites[index] : null;
            characterImage.Texture = picture;
            characterImage.SceneObject.SetActive(picture is not null);
        }
    }

    private void EndDialog()
    {
        Show(dialogBox, false);
        Show(gameplayUI, true);
        Show(gameController, true);
        dialogFinished = true;
        Finished?.Invoke();
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o.IsAlive())
        {
            o.SetActive(shown);
        }
    }
}
