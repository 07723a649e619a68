using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a picture, on scaled game time (a pause holds it), and
/// shows it on an <see cref="Image"/> when one is given. When the last frame has had its time
/// the player raises <see cref="Ended"/> once per pass: then it loops, or stops on the last
/// frame, or hides its image when <see cref="HideWhenDone"/> is set.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private readonly List<Action<VideoPlayer>> _ended = [];
    private readonly List<Action<VideoPlayer>> _calling = [];
    private Texture? _picture;
    private bool _finished;

    public VideoClip? Clip { get; set; }

    /// <summary>Where the picture is shown.</summary>
    public Image? Target { get; set; }

    /// <summary>What is shown when playing starts and hidden with <see cref="HideWhenDone"/>: the target's frame, say; the target's own object when not set.</summary>
    public SceneObject? Screen { get; set; }

    public bool IsLooping { get; set; }

    /// <summary>Hide the target's object once the clip has ended (without looping).</summary>
    public bool HideWhenDone { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; private set; }

    /// <summary>The frame shown, or -1 before the first.</summary>
    public int Frame { get; private set; } = -1;

    /// <summary>The picture the frames are painted into (the clip's size); null before the first play.</summary>
    public Texture? Picture => _picture;

    /// <summary>The end of the clip. A handler may remove itself while it is called.</summary>
    public event Action<VideoPlayer> Ended
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            _ended.Add(value);
        }

        remove => _ended.Remove(value);
    }

    /// <summary>Starts from the first frame, or goes on after <see cref="Pause"/>. Without a clip it writes a warning.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"{this}: there is no clip to play");
            return;
        }

        if (!IsPlaying && (Frame < 0 || _finished))
        {
            Position = 0;
            Frame = -1;
            _finished = false;
        }

        if (_picture is null || _picture.Width != Clip.Width || _picture.Height != Clip.Height)
        {
            _picture = new Texture(Clip.Name, Clip.Width, Clip.Height);
        }

        IsPlaying = true;
        if (Target.IsAlive())
        {
            Target.Texture = _picture;
        }

        ShownObject?.SetActive(true);

        ShowFrame(FrameAt(Position));
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops and goes back to the start; the next <see cref="Play"/> begins again.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
        Frame = -1;
        _finished = false;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }

        Position += Time.DeltaTime;
        if (Position < Clip.Length)
        {
            ShowFrame(FrameAt(Position));
            return;
        }

        if (IsLooping)
        {
            Position %= Clip.Length;
            ShowFrame(FrameAt(Position));
        }
        else
        {
            IsPlaying = false;
            Position = Clip.Length;
            _finished = true;
            if (HideWhenDone)
            {
                ShownObject?.SetActive(false);
            }
        }

        RaiseEnded();
    }

    private SceneObject? ShownObject => Screen.IsAlive() ? Screen : Target.IsAlive() ? Target.SceneObject : null;

    private int FrameAt(double time) => Math.Clamp((int)(time * Clip!.FramesPerSecond), 0, Clip.FrameCount - 1);

    private void ShowFrame(int index)
    {
        if (index == Frame || _picture is null)
        {
            return;
        }

        Frame = index;
        try
        {
            Clip!.Paint(index, _picture);
        }
        catch (Exception e)
        {
            Log.Error($"{this}: painting frame {index} of '{Clip!.Name}' threw {e.GetType().Name}: {e.Message}", e);
        }
    }

    private void RaiseEnded()
    {
        // A copy, so a handler may unsubscribe itself while it is called.
        _calling.Clear();
        _calling.AddRange(_ended);
        foreach (var handler in _calling)
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                Log.Error($"{this}: a handler of the end of '{Clip?.Name}' threw {e.GetType().Name}: {e.Message}", e);
            }
        }

        _calling.Clear();
    }
}
