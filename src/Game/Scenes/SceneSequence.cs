using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// A one-time cutscene: when the player first walks into the trigger, the view switches to
/// <see cref="Cam2"/> for 16 seconds of game time and then back to <see cref="Cam1"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class SceneSequence : Behaviour
{
    public const float Duration = 16f;

    public SceneObject? Cam1;
    public SceneObject? Cam2;
    public bool sequenceStarted;

    protected override void OnStart()
    {
        Cam1?.SetActive(true);
        Cam2?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (string.Equals(other.SceneObject.Tag, "Player", StringComparison.Ordinal) && !sequenceStarted)
        {
            sequenceStarted = true;
            StartRoutine(TheSequence());
        }
    }

    private IEnumerable<Wait> TheSequence()
    {
        Cam2?.SetActive(true);
        Cam1?.SetActive(false);
        yield return Wait.Seconds(Duration);
        Cam1?.SetActive(true);
        Cam2?.SetActive(false);
    }
}
