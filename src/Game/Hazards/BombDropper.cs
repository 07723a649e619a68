using System.Numerics;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// The bomb raid, over and over from the start of the scene: a siren and a blinking warning,
/// then tension music while a wave of bombs falls around the player every second, then quiet.
/// A raid bomb's blast is sound and fire only; the harm from the sky is the air drops'.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class BombDropper : Behaviour
{
    private const float Spread = 50f;

    public Template? bombPrefab;
    public Transform? playerTransform;
    public float minDropHeight = 10f;
    public float maxDropHeight = 100f;
    public int minBombs = 5;
    public int maxBombs = 10;
    public float activeDuration = 50f;
    public float inactiveDuration = 50f;
    public float sirenDelay = 4f;
    public AudioClip? sirenSound;
    public AudioClip? tensionMusic;
    public Label? subtitleText;
    public string sirenSubtitle = "\u26A0\uFE0F Bahaya! Bom akan jatuh! \u26A0\uFE0F";
    public float blinkSpeed = 0.5f;
    public bool isDroppingBombs;
    public bool isBlinking;
    public Template[]? bombExplosions;
    public AudioClip[]? explosionSounds;
    public AudioSource? audioSource;
    public AudioSource? musicSource;

    private Routine? _cycle;
    private bool _reported;

    /// <summary>Seconds before a dropped bomb's lifetime is up at which it is called each frame again.</summary>
    internal const double WakeLead = 1.0;

    // The dropped bombs that wait to be woken, soonest first (a wave's bombs share one lifetime, so
    // a new one almost always goes at the end).
    private readonly List<WaitingBomb> _waiting = [];

    private readonly record struct WaitingBomb(Bomb Bomb, int Arming, double WakeAt);

    /// <summary>
    /// Seconds a raid bomb may lie without touching the ground, the player or an enemy before it is
    /// removed (a raid drops hundreds; those on roofs must not pile up); 0 keeps them.
    /// </summary>
    public float UnexplodedLifetime { get; set; } = 20f;

    /// <summary>Raid bombs built when the raid starts, instead of when the first waves need them.</summary>
    public int PreparedBombs { get; set; }

    /// <summary>Copies of each of <see cref="bombExplosions"/> built when the raid starts, instead of at the first blasts.</summary>
    public int PreparedBlasts { get; set; }

    /// <summary>Whether the cycle runs (the console's raid stop ends it, raid start begins it again).</summary>
    public bool IsRunning => _cycle is { IsRunning: true };

    protected override void OnStart()
    {
        audioSource = SceneObject.Add(new AudioSource());
        musicSource = SceneObject.Add(new AudioSource { Loop = true, Bus = SoundBus.Music });
        _cycle = StartRoutine(DropBombsWithInterval());
        PrepareCopies();
        // Every bomb dropped within a lifetime waits in it (those gone off too, until their turn).
        _waiting.EnsureCapacity(Math.Max(16, (Math.Max(maxBombs, 0) + 1) * (int)Math.Ceiling(Math.Clamp(UnexplodedLifetime, 0f, 120f) + 1f)));
    }

    // What a new raid bomb gets besides its template: the bomb itself (a template that carries
    // its own keeps that one: two would explode twice).
    private static readonly Action<SceneObject> SetUpBomb = static copy =>
    {
        if (copy.Get<Bomb>() is null)
        {
            copy.Add(new Bomb());
        }
    };

    // Bombs and blasts built ahead: the waves then bring in copies already built instead of building them.
    private void PrepareCopies()
    {
        if (bombPrefab is not null && PreparedBombs > 0)
        {
            var pool = World.Pools.Of(bombPrefab);
            pool.SetUp ??= SetUpBomb;
            pool.Prepare(PreparedBombs);
        }

        var effects = bombExplosions;
        if (effects is not null && PreparedBlasts > 0)
        {
            for (var i = 0; i < effects.Length; i++)
            {
                if (effects[i] is { } effect)
                {
                    EffectPlayer.Prepare(World, effect, PreparedBlasts);
                }
            }
        }
    }

    /// <summary>Begins the cycle again from the siren (a running one is stopped first).</summary>
    public void Restart()
    {
        StopRaid();
        _cycle = StartRoutine(DropBombsWithInterval());
    }

    /// <summary>Ends the cycle: the music stops and the warning is cleared; bombs already falling still land.</summary>
    public void StopRaid()
    {
        StopAllRoutines();
        _cycle = null;
        isDroppingBombs = false;
        isBlinking = false;
        musicSource?.Stop();
        if (subtitleText.IsAlive())
        {
            subtitleText.Text = string.Empty;
            subtitleText.Enabled = true;
        }
    }

    public IEnumerator<Wait> DropBombsWithInterval()
    {
        while (true)
        {
            if (sirenSound is not null)
            {
                audioSource?.PlayOneShot(sirenSound);
                StartShow(sirenSubtitle, sirenDelay);
            }

            yield return Wait.Seconds(sirenDelay);
            if (tensionMusic is not null && musicSource is not null)
            {
                musicSource.Clip = tensionMusic;
                musicSource.Play();
            }

            isDroppingBombs = true;
            var waves = 0;
            while (waves < activeDuration)
            {
                DropBombs();
                waves++;
                yield return Wait.Seconds(1f);
            }

            isDroppingBombs = false;
            musicSource?.Stop();
            yield return Wait.Seconds(inactiveDuration);
        }
    }

    /// <summary>Spawns one wave now.</summary>
    public void DropBombs()
    {
        if (bombPrefab is null || !playerTransform.IsAlive())
        {
            if (!_reported)
            {
                _reported = true;
                Log.Error(bombPrefab is null ? "[Raid] BombDropper has no bomb template; no bombs fall" : "[Raid] BombDropper has no player; no bombs fall");
            }

            return;
        }

        // Exploded bombs are put away and dropped again: a raid drops hundreds.
        var pool = World.Pools.Of(bombPrefab);
        pool.SetUp ??= SetUpBomb;
        var count = World.Random.Range(minBombs, maxBombs + 1);
        for (var i = 0; i < count; i++)
        {
            var random = World.Random;
            var ox = random.Range(-Spread, Spread);
            var oz = random.Range(-Spread, Spread);
            var h = random.Range(minDropHeight, maxDropHeight);
            var player = playerTransform.Position;
            var copy = pool.Take(new Vector3(player.X + ox, h, player.Z + oz), Quaternion.Identity, out _);
            if (copy is null)
            {
                continue;
            }

            // A template that carries its own bomb keeps that one: two would explode twice.
            var bomb = copy.Get<Bomb>() ?? copy.Add(new Bomb());
            bomb.explosions = bombExplosions;
            bomb.explosionSounds = explosionSounds;
            bomb.Arm(UnexplodedLifetime, this);
            Keep(bomb);
        }
    }

    private void Keep(Bomb bomb)
    {
        var removeAt = bomb.RemoveAt;
        if (double.IsPositiveInfinity(removeAt))
        {
            return;
        }

        var wakeAt = removeAt - WakeLead;
        var at = _waiting.Count;
        while (at > 0 && _waiting[at - 1].WakeAt > wakeAt)
        {
            at--;
        }

        _waiting.Insert(at, new WaitingBomb(bomb, bomb.Arming, wakeAt));
        ResumeFrameHook();
    }

    // Wakes the bombs whose time is near; with none left to wake there is nothing to do each frame.
    protected override void OnFrame()
    {
        var now = Time.Time;
        var woken = 0;
        while (woken < _waiting.Count && _waiting[woken].WakeAt <= now)
        {
            var (bomb, arming, _) = _waiting[woken++];
            if (bomb.Arming != arming || bomb.HasExploded || !bomb.IsActiveAndEnabled)
            {
                continue;
            }

            if (now >= bomb.RemoveAt)
            {
                // (A frame longer than the lead.) Its time is up already.
                bomb.Expire();
            }
            else
            {
                bomb.Wake(keptByWaker: true);
            }
        }

        if (woken > 0)
        {
            _waiting.RemoveRange(0, woken);
        }

        if (_waiting.Count == 0)
        {
            PauseFrameHook();
        }
    }

    // Switched off, it wakes no one: the bombs it keeps count their time themselves again.
    protected override void OnDisabled()
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            var (bomb, arming, _) = _waiting[i];
            if (bomb.IsAlive() && bomb.Arming == arming)
            {
                bomb.Wake(keptByWaker: false);
            }
        }

        _waiting.Clear();
    }

    // The warning's two routines, started each raid in the same routine objects (once they are over):
    // the same steps as ShowSubtitleWithBlink and BlinkSubtitle, made once.
    private SubtitleShow? _show;
    private Routine? _showRoutine;
    private SubtitleBlink? _blink;
    private Routine? _blinkRoutine;

    private void StartShow(string text, float duration)
    {
        if (_showRoutine is { IsRunning: true })
        {
            _show = null;
            _showRoutine = null;
        }

        _show ??= new SubtitleShow(this);
        _showRoutine = StartRoutine(_show.For(text, duration), _showRoutine);
    }

    private void StartBlink()
    {
        if (_blinkRoutine is { IsRunning: true })
        {
            _blink = null;
            _blinkRoutine = null;
        }

        _blink ??= new SubtitleBlink(this);
        _blinkRoutine = StartRoutine(_blink.Begin(), _blinkRoutine);
    }

    /// <summary>As <see cref="ShowSubtitleWithBlink"/>, used again from one raid to the next.</summary>
    private sealed class SubtitleShow(BombDropper owner) : IEnumerator<Wait>
    {
        private int _state = -1;
        private string _text = string.Empty;
        private float _duration;
        private Label? _label;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public SubtitleShow For(string text, float duration)
        {
            _text = text;
            _duration = duration;
            _label = null;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            var state = _state;
            _state = -1;
            if (state == 0)
            {
                var label = owner.subtitleText;
                if (!label.IsAlive())
                {
                    return false;
                }

                _label = label;
                label.Text = _text;
                owner.isBlinking = true;
                owner.StartBlink();
                Current = Wait.Seconds(_duration);
                _state = 1;
                return true;
            }

            if (state == 1)
            {
                owner.isBlinking = false;
                if (_label.IsAlive())
                {
                    _label.Text = string.Empty;
                }
            }

            _label = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _state = -1;
            _label = null;
        }
    }

    /// <summary>As <see cref="BlinkSubtitle"/>, used again from one raid to the next.</summary>
    private sealed class SubtitleBlink(BombDropper owner) : IEnumerator<Wait>
    {
        private bool _running;
        private Label? _label;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public SubtitleBlink Begin()
        {
            _label = owner.subtitleText;
            _running = true;
            return this;
        }

        public bool MoveNext()
        {
            var label = _label;
            if (!_running || !label.IsAlive())
            {
                Dispose();
                return false;
            }

            if (!owner.isBlinking)
            {
                label.Enabled = true;
                Dispose();
                return false;
            }

            label.Enabled = !label.Enabled;
            Current = Wait.Seconds(owner.blinkSpeed);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _running = false;
            _label = null;
        }
    }

    public IEnumerator<Wait> ShowSubtitleWithBlink(string text, float duration)
    {
        var label = subtitleText;
        if (!label.IsAlive())
        {
            yield break;
        }

        label.Text = text;
        isBlinking = true;
        StartRoutine(BlinkSubtitle());
        yield return Wait.Seconds(duration);
        isBlinking = false;
        if (label.IsAlive())
        {
            label.Text = string.Empty;
        }
    }

    public IEnumerator<Wait> BlinkSubtitle()
    {
        var label = subtitleText;
        while (label.IsAlive())
        {
            if (!isBlinking)
            {
                label.Enabled = true;
                yield break;
            }

            label.Enabled = !label.Enabled;
            yield return Wait.Seconds(blinkSpeed);
        }
    }
}
