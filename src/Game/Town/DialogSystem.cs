using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Town;

/// <summary>
/// A speech bubble: while the player stands in this townsperson's trigger volume, the bubble
/// shows with its text (in the first text of the bubble: the bubble itself first, then its
/// children; a screen label or a text in the world).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class DialogSystem : Behaviour
{
    public const string PlayerTag = "Player";

    public SceneObject? dialogBox;
    public string dialogText = string.Empty;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(PlayerTag) || !dialogBox.IsAlive())
        {
            return;
        }

        dialogBox.SetActive(true);
        SetText(dialogBox);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(PlayerTag) && dialogBox.IsAlive())
        {
            dialogBox.SetActive(false);
        }
    }

    private bool SetText(SceneObject o)
    {
        if (o.Get<Label>() is { } label)
        {
            label.Text = dialogText;
            return true;
        }

        if (o.Get<WorldText>() is { } text)
        {
            text.Text = dialogText;
            return true;
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (SetText(children[i].SceneObject))
            {
                return true;
            }
        }

        return false;
    }
}
