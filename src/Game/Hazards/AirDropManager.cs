using System.Globalization;
using System.Numerics;
using FortuneIsland.Game.Clock;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// The air drops: on every third game day (and on the first fitting day after one was missed)
/// a batch of 5 to 10 bombs hangs in the sky around the player, falls after 3 seconds and
/// explodes where it meets the ground, with effects, sound, a camera shake and dark fog; a
/// player within <see cref="explosionRadius"/> loses 30 % of their maximum health. Each
/// exploded bomb is dropped again near the player 5 to 10 seconds later, for good.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class AirDropManager : Behaviour
{
    private const float ReleaseDelay = 3f;
    private const float DamageShare = 0.3f;

    // A wait is over a hair early, as the world's own waits are (sums of frame times are not exact).
    private const double DueTolerance = 1e-6;

    public Template[]? airDropPrefabs;
    public Transform? player;
    public float minDropDistance = 10f;
    public float maxDropDistance = 100f;
    public float dropHeight = 50f;
    public Template[]? explosionEffects;
    public AudioClip? fallSound;
    public AudioClip? explosionSound;
    public Color fogColorAfterExplosion;
    public float fogDensityAfterExplosion = 0.05f;
    public float explosionRadius = 10f;
    public int nextDropDay = 3;
    public GoncanganCamera? cameraShake;
    public float toggleInterval = 120f;
    public bool isActive = true;

    /// <summary>
    /// Seconds a released bomb may fall or lie without touching the ground before it is taken
    /// back and dropped again (a bomb on a roof would otherwise lie there for good); 0 keeps it.
    /// </summary>
    public float UnexplodedLifetime { get; set; } = 30f;

    /// <summary>
    /// Seconds the explosion's fog takes to fade back into the clock's own fog. The clock sets
    /// the fog every frame, so with 0 (the plain behaviour) the tint lasts until its next frame;
    /// above 0 the manager lays the tint over the clock's fog after each frame, fading it out.
    /// </summary>
    public float FogFadeSeconds { get; set; }

    /// <summary>
    /// The most bombs this manager keeps going round; 0 keeps every bomb for good. When a new
    /// batch would take it over, the oldest are retired first (they stop coming back), so a long
    /// game keeps a bounded number of bombs, blasts and bodies instead of one more batch each
    /// drop day. A cap below a batch's size leaves just the new batch.
    /// </summary>
    public int MaxBombsInPlay;

    /// <summary>
    /// Bombs of each template built when the manager starts, instead of when a drop day first
    /// needs them (used only under a cap, where bombs come from their template's pool; more than
    /// the cap are never needed).
    /// </summary>
    public int PreparedBombs { get; set; }

    /// <summary>Copies of each explosion effect built when the manager starts, instead of at the first blasts.</summary>
    public int PreparedBlasts { get; set; }

    /// <summary>How much of the explosion fog is laid over the clock's now (1 just after a blast, 0 when gone).</summary>
    public float FogTint => FogFadeSeconds > 0f ? Math.Clamp(_fogLeft / FogFadeSeconds, 0f, 1f) : 0f;

    private float _fogLeft;

    /// <summary>Every bomb this manager has spawned and still owns.</summary>
    public IReadOnlyList<AirDropTrigger> Bombs => _bombs;

    private readonly List<AirDropTrigger> _bombs = [];

    // Colliders of hanging bombs, switched off until their bomb is let go.
    private readonly HashSet<Collider> _held = [];

    protected override void OnStart()
    {
        if (!player.IsAlive())
        {
            Log.Error("[AIRDROP] Player tidak ditemukan! Pastikan sudah diassign.");
            return;
        }

        Log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Jadwal drop pertama: Hari ke-{nextDropDay}");
        PrepareCopies();

        // The first drop day's batch and the respawner are ready, with room for the largest batch.
        var first = new BatchRelease(this) { Routine = ReserveRoutine() };
        first.Bombs.Capacity = MaxBatch;
        _spareReleases.Add(first);
        _respawnWalk ??= new RespawnWalk(this);
        _respawner ??= ReserveRoutine();

        ScheduleRepeating(nameof(ToggleAirDropManager), toggleInterval, toggleInterval);
    }

    protected override void OnFrame()
    {
        if (!isActive)
        {
            return;
        }

        var clock = World.FindFirst<DayNightCycleWithFogAndClock>();
        if (clock is null)
        {
            Log.Error("[AIRDROP] DayNightCycle tidak ditemukan!");
            return;
        }

        var d = clock.currentDay;
        var n = nextDropDay;
        var remainder = d % 3;
        if (d == n || (d >= n && (remainder == 0 || remainder == 1)))
        {
            if (!player.IsAlive())
            {
                // Start has reported the missing player; without one there is nowhere to drop.
                return;
            }

            Log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Hari ini: {d}, menjatuhkan beberapa bom!");
            DropObjects();
            nextDropDay = d + 3;
            Log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Jadwal drop berikutnya: Hari ke-{d + 3}");
            return;
        }

        // Written every frame of the check; the log keeps a repeated text once.
        Log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Hari ini {d}, tidak ada bom yang jatuh.");
    }

    protected override void OnLateFrame()
    {
        if (!(_fogLeft > 0f))
        {
            return;
        }

        // The clock has set its fog this frame; the blast's tint goes over it, thinning out.
        var k = FogTint;
        var rendering = World.Rendering;
        rendering.FogEnabled = true;
        rendering.FogColor = Color.Lerp(rendering.FogColor, fogColorAfterExplosion, k);
        rendering.FogDensity += (fogDensityAfterExplosion - rendering.FogDensity) * k;
        _fogLeft -= Time.DeltaTime;
    }

    /// <summary>Drops one batch now.</summary>
    public void DropObjects()
    {
        if (airDropPrefabs is null || airDropPrefabs.Length == 0)
        {
            Log.Error("[AIRDROP] Tidak ada prefab airdrop yang tersedia!");
            return;
        }

        var count = World.Random.Range(MinBatch, MaxBatch + 1);
        Log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Menjatuhkan {count} bom!");
        RetireOldest(count);
        BatchRelease batch;
        if (_spareReleases.Count > 0)
        {
            batch = _spareReleases[^1];
            _spareReleases.RemoveAt(_spareReleases.Count - 1);
        }
        else
        {
            batch = new BatchRelease(this);
        }

        batch.Begin();
        for (var i = 0; i < count; i++)
        {
            var bomb = SpawnAirdrop();
            if (bomb is not null)
            {
                // A bomb retired while it hangs is let go of by no one: its drop is over.
                var trigger = bomb.Get<AirDropTrigger>();
                batch.Bombs.Add((bomb, trigger, trigger?.Retirements ?? 0));
            }
        }

        if (batch.Bombs.Count > 0)
        {
            batch.Routine = StartRoutine(batch, batch.Routine);
        }
        else
        {
            batch.Dispose();
        }
    }

    /// <summary>Makes room under <see cref="MaxBombsInPlay"/> for <paramref name="incoming"/> new bombs, oldest first.</summary>
    private void RetireOldest(int incoming)
    {
        var cap = MaxBombsInPlay;
        if (cap <= 0)
        {
            return;
        }

        // Gone bombs leave the list in a plain pass (a predicate would be made on the first drop day).
        var kept = 0;
        for (var i = 0; i < _bombs.Count; i++)
        {
            if (_bombs[i].IsAlive())
            {
                _bombs[kept++] = _bombs[i];
            }
        }

        _bombs.RemoveRange(kept, _bombs.Count - kept);
        var over = Math.Min(_bombs.Count, _bombs.Count + incoming - cap);
        if (over <= 0)
        {
            return;
        }

        for (var i = 0; i < over; i++)
        {
            Retire(_bombs[i]);
        }

        _bombs.RemoveRange(0, over);
    }

    // A retired bomb is out of the cycle wherever it is: hanging, falling, or hidden and waiting.
    // Under a cap bombs come from the template's pool, so a retired one is put away whole and is
    // the first taken when a bomb of its kind is next spawned: a capped town keeps the same few
    // bombs instead of making and freeing them.
    private void Retire(AirDropTrigger bomb)
    {
        for (var i = _respawns.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_respawns[i].Bomb, bomb))
            {
                _respawns.RemoveAt(i);
            }
        }

        bomb.Retirements++;
        var copy = bomb.SceneObject;
        copy.SetActive(false);
        var collider = copy.Get<Collider>();
        if (collider is not null && _held.Remove(collider))
        {
            collider.Enabled = true;
        }

        TemplatePool.Release(copy);
    }

    /// <summary>Spawns and prepares one bomb hanging above the player; null when it cannot.</summary>
    public SceneObject? SpawnAirdrop()
    {
        var prefabs = airDropPrefabs;
        if (prefabs is null || prefabs.Length == 0)
        {
            Log.Error("[AIRDROP] Tidak ada prefab airdrop yang tersedia!");
            return null;
        }

        var template = prefabs[World.Random.Range(0, prefabs.Length)];
        if (template is null || !player.IsAlive())
        {
            Log.Error(template is null ? "[AIRDROP] Prefab airdrop kosong dilewati." : "[AIRDROP] Player tidak ditemukan! Pastikan sudah diassign.");
            return null;
        }

        var position = DropPoint();
        var reused = false;
        SceneObject? copy;
        if (MaxBombsInPlay > 0)
        {
            var pool = World.Pools.Of(template);
            var setUp = _setUpBomb ??= AddFallSound;
            pool.SetUp ??= setUp;
            copy = pool.Take(position, Quaternion.Identity, out reused);
            if (copy is not null && !reused && !ReferenceEquals(pool.SetUp, setUp))
            {
                AddFallSound(copy);
            }
        }
        else
        {
            copy = Spawn(template, position, Quaternion.Identity);
            if (copy is not null)
            {
                AddFallSound(copy);
            }
        }

        if (copy is null)
        {
            return null;
        }

        var body = copy.Get<RigidBody>() ?? copy.Add(new RigidBody());
        if (reused)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        body.IsKinematic = true;
        body.UseGravity = false;

        // Hanging still, high above everything, it can touch nothing: its collider waits for the fall,
        // so a drop day's bombs cost the physics nothing while they hang.
        var collider = copy.Get<Collider>();
        if (collider is not null && collider.Enabled)
        {
            collider.Enabled = false;
            _held.Add(collider);
        }

        var trigger = copy.Get<AirDropTrigger>() ?? copy.Add(new AirDropTrigger());
        trigger.manager = this;
        trigger.UnexplodedTime = 0f;
        if (reused)
        {
            trigger.hasExploded = false;
        }

        _bombs.Add(trigger);
        Log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Bom disiapkan di ({position.X:F2}, {position.Y:F2}, {position.Z:F2})");
        return copy;
    }

    // What a new bomb gets besides its template: the whistle of its fall.
    private Action<SceneObject>? _setUpBomb;

    private void AddFallSound(SceneObject copy) => copy.Add(new AudioSource { Clip = fallSound, PlayOnStart = false, Spatial = true });

    /// <summary>
    /// Builds ahead, at the start, <see cref="PreparedBombs"/> bombs of each template and
    /// <see cref="PreparedBlasts"/> copies of each explosion effect, so that drop days bring in
    /// copies already built instead of building them mid-game. Nothing of them is in play until used.
    /// </summary>
    private void PrepareCopies()
    {
        if (MaxBombsInPlay > 0 && PreparedBombs > 0)
        {
            // Room for every bomb the cap lets go round, hung, waiting and in a batch.
            _bombs.EnsureCapacity(MaxBombsInPlay);
            _held.EnsureCapacity(MaxBombsInPlay);
            _respawns.EnsureCapacity(MaxBombsInPlay);
        }

        var prefabs = airDropPrefabs;
        if (MaxBombsInPlay > 0 && PreparedBombs > 0 && prefabs is not null)
        {
            var setUp = _setUpBomb ??= AddFallSound;
            for (var i = 0; i < prefabs.Length; i++)
            {
                if (prefabs[i] is { } template)
                {
                    var pool = World.Pools.Of(template);
                    pool.SetUp ??= setUp;
                    pool.Prepare(Math.Min(PreparedBombs, MaxBombsInPlay));
                }
            }
        }

        var effects = explosionEffects;
        if (PreparedBlasts > 0 && effects is not null)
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

    /// <summary>After <paramref name="delay"/> seconds the bomb starts to fall.</summary>
    public IEnumerator<Wait> ActivateGravity(SceneObject airdrop, float delay)
    {
        // A bomb retired while it hangs is let go of by no one: its drop is over.
        var trigger = airdrop.IsAlive() ? airdrop.Get<AirDropTrigger>() : null;
        var retirements = trigger?.Retirements ?? 0;
        yield return Wait.Seconds(delay);
        LetGo(airdrop, trigger, retirements);
    }

    // A batch's bombs share one wait: they were hung together, so they fall together, in the
    // order they were hung, as one wait each would have let them go. The batch (its list, its
    // routine) is used again for a later drop day once it is over.
    private sealed class BatchRelease(AirDropManager owner) : IEnumerator<Wait>
    {
        private int _state = -1;

        public List<(SceneObject Bomb, AirDropTrigger? Trigger, int Retirements)> Bombs { get; } = [];

        public Routine? Routine { get; set; }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin() => _state = 0;

        public bool MoveNext()
        {
            var state = _state;
            if (state == 0)
            {
                _state = 1;
                Current = Wait.Seconds(ReleaseDelay);
                return true;
            }

            if (state == 1)
            {
                _state = 2;
                var bombs = Bombs;
                for (var i = 0; i < bombs.Count; i++)
                {
                    var (bomb, trigger, retirements) = bombs[i];
                    owner.LetGo(bomb, trigger, retirements);
                }
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_state == -1)
            {
                return;
            }

            _state = -1;
            Bombs.Clear();
            owner._spareReleases.Add(this);
        }
    }

    private const int MinBatch = 5;
    private const int MaxBatch = 10;

    private readonly List<BatchRelease> _spareReleases = [];

    private void LetGo(SceneObject airdrop, AirDropTrigger? trigger, int retirements)
    {
        if (!airdrop.IsAlive())
        {
            _held.RemoveWhere(static c => c.IsDestroyed);
            return;
        }

        if (trigger is not null && trigger.Retirements != retirements)
        {
            return;
        }

        var body = airdrop.Get<RigidBody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }

        var collider = airdrop.Get<Collider>();
        if (collider is not null && _held.Remove(collider))
        {
            collider.Enabled = true;
        }

        Log.Info("[AIRDROP] Bom mulai jatuh!");
    }

    /// <summary>The explosion at a world point: shake, effects, sound, fog, and the player's hurt when close.</summary>
    public void Explode(Vector3 position)
    {
        Log.Info("[AIRDROP] BOOOM! Ledakan terjadi!");
        if (cameraShake.IsAlive())
        {
            cameraShake.shakeTimeRemaining = cameraShake.shakeDuration;
        }
        else
        {
            Log.Warning("[AIRDROP] Tidak ada goncangan kamera yang terhubung!");
        }

        var effects = explosionEffects;
        if (effects is null)
        {
            Log.Error("[AIRDROP] Tidak ada efek ledakan (explosionEffects) yang ditetapkan!");
        }
        else
        {
            for (var i = 0; i < effects.Length; i++)
            {
                if (effects[i] is null)
                {
                    Log.Error("[AIRDROP] Efek ledakan kosong dilewati.");
                    continue;
                }

                EffectPlayer.Play(World, effects[i], position);
            }
        }

        if (explosionSound is not null)
        {
            World.Audio.PlayAtPoint(explosionSound, position, 1f, 5f, 150f);
        }

        var rendering = World.Rendering;
        rendering.FogEnabled = true;
        rendering.FogColor = fogColorAfterExplosion;
        rendering.FogDensity = fogDensityAfterExplosion;
        _fogLeft = FogFadeSeconds;

        if (!player.IsAlive())
        {
            return;
        }

        var distance = Vector3.Distance(player.Position, position);
        if (distance > explosionRadius)
        {
            return;
        }

        var health = player.SceneObject.Get<HealthComponent>();
        if (health is not null)
        {
            health.DoDamage(DamageShare * health.MaxHealth, position);
        }
        else
        {
            Log.Warning("[AIRDROP] Komponen HealthComponent tidak ditemukan pada player!");
        }
    }

    /// <summary>
    /// Has an exploded bomb dropped again near the player 5 to 10 seconds from now (as
    /// <see cref="RespawnRoutine"/> does). The bombs waiting share one routine, so a drop day's
    /// bombs going round for good cost nothing new each time.
    /// </summary>
    public void RespawnAirdrop(AirDropTrigger airdrop)
    {
        _respawns.Add((airdrop, Time.Time + World.Random.Range(5f, 10f)));
        if (_respawner is not { IsRunning: true })
        {
            StartRespawner();
        }
    }

    /// <summary>Drops an exploded bomb again near the player, 5 to 10 seconds from now.</summary>
    public IEnumerator<Wait> RespawnRoutine(AirDropTrigger airdrop)
    {
        var retirements = airdrop.IsAlive() ? airdrop.Retirements : 0;
        yield return Wait.Seconds(World.Random.Range(5f, 10f));
        if (!airdrop.IsAlive() || airdrop.Retirements == retirements)
        {
            Respawn(airdrop);
        }
    }

    /// <summary>Bombs waiting to be dropped again, in the order they went off, with when.</summary>
    private readonly List<(AirDropTrigger Bomb, double Due)> _respawns = [];
    private Routine? _respawner;

    protected override void OnEnabled()
    {
        // Bombs that were waiting when this object was switched off come back once it is on again.
        if (_respawns.Count > 0 && _respawner is not { IsRunning: true })
        {
            StartRespawner();
        }
    }

    // The one routine that drops the waiting bombs again, started in the same routine object each time.
    private RespawnWalk? _respawnWalk;

    private void StartRespawner()
    {
        _respawnWalk ??= new RespawnWalk(this);
        _respawner = StartRoutine(_respawnWalk.Begin(), _respawner);
    }

    /// <summary>Each frame while bombs wait: those due are dropped again, in the order they went off.</summary>
    private sealed class RespawnWalk(AirDropManager owner) : IEnumerator<Wait>
    {
        private bool _started;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public RespawnWalk Begin()
        {
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_started)
            {
                owner.RespawnDue();
            }

            _started = true;
            return owner._respawns.Count > 0;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }

    private void RespawnDue()
    {
        var now = Time.Time + DueTolerance;
        var kept = 0;
        for (var i = 0; i < _respawns.Count; i++)
        {
            var (bomb, due) = _respawns[i];
            if (due <= now)
            {
                Respawn(bomb);
            }
            else
            {
                _respawns[kept++] = _respawns[i];
            }
        }

        _respawns.RemoveRange(kept, _respawns.Count - kept);
    }

    private void Respawn(AirDropTrigger airdrop)
    {
        if (!airdrop.IsAlive())
        {
            _bombs.Remove(airdrop);
            return;
        }

        if (!player.IsAlive())
        {
            // No one to drop it near: it stays hidden until the scene ends.
            return;
        }

        var position = DropPoint();
        airdrop.Transform.Position = position;
        airdrop.SceneObject.SetActive(true);
        airdrop.hasExploded = false;
        airdrop.UnexplodedTime = 0f;
        Log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Benda dijatuhkan kembali di ({position.X:F2}, {position.Y:F2}, {position.Z:F2})");
    }

    /// <summary>Flips <see cref="isActive"/>; called every <see cref="toggleInterval"/> seconds.</summary>
    public void ToggleAirDropManager()
    {
        isActive = !isActive;
        Log.Info(isActive ? "[AIRDROP] AirDropManager Aktif" : "[AIRDROP] AirDropManager Nonaktif");
    }

    /// <summary>The engine's text form of a point: "(x.xx, y.yy, z.zz)".</summary>
    public static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    private Vector3 DropPoint()
    {
        var p = player!.Position;
        var random = World.Random;
        var ox = random.Range(minDropDistance, maxDropDistance);
        if (!(random.Value > 0.5f))
        {
            ox = -ox;
        }

        var oz = random.Range(minDropDistance, maxDropDistance);
        if (!(random.Value > 0.5f))
        {
            oz = -oz;
        }

        return new Vector3(p.X + ox, p.Y + dropHeight, p.Z + oz);
    }
}
