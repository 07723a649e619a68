using System.Globalization;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Town;

/// <summary>
/// A scripted conversation of two speakers that starts with its scene: each line is typed out
/// letter by letter in the box of the side whose speaker says it (left or right, matched by name
/// whatever the letter case), with the name and, once typed, the portrait; the next line follows
/// after <see cref="dialogDuration"/> seconds. After the last line both boxes are hidden and,
/// when <see cref="NextScene"/> is set, that scene is loaded.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class SeparatedDialogSystem : Behaviour
{
    public SceneObject? leftDialogBox;
    public SceneObject? rightDialogBox;
    public Image? leftCharacterImage;
    public Image? rightCharacterImage;
    public Label? leftDialogText;
    public Label? rightDialogText;
    public Label? leftSpeakerName;
    public Label? rightSpeakerName;
    public string leftSpeaker = string.Empty;
    public string rightSpeaker = string.Empty;
    public Dialog?[] dialogs = [];
    public int currentDialogIndex;
    public float dialogDuration = 3f;
    public float typingSpeed = 0.05f;

    private Routine? _routine;
    private bool _typing;

    /// <summary>One line of the conversation.</summary>
    public sealed class Dialog
    {
        public string speakerName = string.Empty;
        public string dialogText = string.Empty;
        public Texture? speakerImage;
    }

    /// <summary>The scene loaded when the conversation has ended; none when empty.</summary>
    public string? NextScene { get; set; }

    /// <summary>The conversation has ended (after its last line, or skipped).</summary>
    public bool Finished { get; private set; }

    /// <summary>A line is being typed now.</summary>
    public bool IsTyping => _typing;

    protected override void OnStart()
    {
        Log.Info("Starting dialog sequence...");
        InitializeDialogBoxes();
        _routine = StartRoutine(DialogSequence(pauseFirst: false));
    }

    /// <summary>Hurries the conversation: a line being typed shows whole at once, a line shown gives way to the next.</summary>
    public void Advance()
    {
        if (Finished || _routine is null)
        {
            return;
        }

        StopRoutine(_routine);
        if (_typing)
        {
            _typing = false;
            var d = Current();
            if (d is not null)
            {
                var left = IsLeft(d);
                var text = left ? leftDialogText : rightDialogText;
                text?.Text = d.dialogText ?? string.Empty;
                SetPortrait(left ? leftCharacterImage : rightCharacterImage, d.speakerImage);
            }

            _routine = StartRoutine(DialogSequence(pauseFirst: true));
            return;
        }

        currentDialogIndex++;
        _routine = StartRoutine(DialogSequence(pauseFirst: false));
    }

    /// <summary>Ends the conversation now (and goes on to <see cref="NextScene"/>).</summary>
    public void Skip()
    {
        if (Finished)
        {
            return;
        }

        StopRoutine(_routine);
        _typing = false;
        EndDialog();
    }

    private void InitializeDialogBoxes()
    {
        if (leftDialogBox is null || rightDialogBox is null)
        {
            Log.Warning($"{this}: a dialog box is not set; that side's lines are not shown");
        }

        Show(leftDialogBox, true);
        Show(rightDialogBox, true);
        Show(leftDialogBox, false);
        Show(rightDialogBox, false);
    }

    private IEnumerator<Wait> DialogSequence(bool pauseFirst)
    {
        if (pauseFirst)
        {
            yield return Wait.Seconds(dialogDuration);
            currentDialogIndex++;
        }

        while (true)
        {
            if (dialogs is null || currentDialogIndex >= dialogs.Length)
            {
                EndDialog();
                yield break;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "[DialogSequence] Showing dialog index: {0}", currentDialogIndex));

            // Showing the line with its typing.
            Log.Info("[ShowDialogWithTyping] Preparing to show dialog...");
            var d = Current();
            if (d is null)
            {
                Log.Warning("[ShowDialogWithTyping] Current dialog index is out of range!");
            }
            else
            {
                Log.Info("[ShowDialogWithTyping] Current Speaker: " + d.speakerName);
                Show(leftDialogBox, false);
                Show(rightDialogBox, false);
                var side = Side(d);
                if (side != 0)
                {
                    var left = side < 0;
                    Log.Info(left ? "[ShowDialogWithTyping] Displaying dialog for Left Speaker." : "[ShowDialogWithTyping] Displaying dialog for Right Speaker.");
                    Show(left ? leftDialogBox : rightDialogBox, true);
                    var name = left ? leftSpeakerName : rightSpeakerName;
                    name?.Text = d.speakerName;
                    var label = left ? leftDialogText : rightDialogText;
                    var text = d.dialogText ?? string.Empty;
                    label?.Text = string.Empty;
                    _typing = true;
                    for (var i = 0; i < text.Length; i++)
                    {
                        label?.Text = text[..(i + 1)];
                        yield return Wait.Seconds(typingSpeed);
                    }

                    _typing = false;
                    SetPortrait(left ? leftCharacterImage : rightCharacterImage, d.speakerImage);
                }
            }

            yield return Wait.Seconds(dialogDuration);
            currentDialogIndex++;
        }
    }

    private void EndDialog()
    {
        Finished = true;
        Log.Info("[EndDialog] Dialog sequence ended.");
        Show(leftDialogBox, false);
        Show(rightDialogBox, false);
        Log.Info("[EndDialog] Both dialog boxes hidden.");
        if (!string.IsNullOrEmpty(NextScene))
        {
            World.Scenes.Load(NextScene);
        }
    }

    private Dialog? Current() => dialogs is not null && currentDialogIndex >= 0 && currentDialogIndex < dialogs.Length ? dialogs[currentDialogIndex] : null;

    /// <summary>-1 for the left speaker (tested first), 1 for the right, 0 for neither.</summary>
    private int Side(Dialog d) =>
        string.Equals(d.speakerName, leftSpeaker, StringComparison.OrdinalIgnoreCase) ? -1
        : string.Equals(d.speakerName, rightSpeaker, StringComparison.OrdinalIgnoreCase) ? 1
        : 0;

    private bool IsLeft(Dialog d) => Side(d) < 0;

    private static void SetPortrait(Image? image, Texture? picture)
    {
        if (image is null)
        {
            return;
        }

        image.Texture = picture;
        image.SceneObject.SetActive(picture is not null);
    }

    private static void Show(SceneObject? box, bool shown)
    {
        if (box.IsAlive())
        {
            box.SetActive(shown);
        }
    }
}
