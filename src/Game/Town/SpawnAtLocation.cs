using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// While the player is within <see cref="spawnRadius"/> of it, a batch of random objects stands
/// round the spawner; when the player leaves they are destroyed, and the next approach makes a
/// fresh batch. Without a player or templates it says so once and does nothing.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class SpawnAtLocation : Behaviour
{
    public Template?[] objectPrefabs = [];
    public Transform? player;
    public float spawnRadius = 100f;
    public int maxObjects = 10;
    public bool isPlayerNear;
    public List<SceneObject?> spawnedObjects = [];

    private bool _unset;

    protected override void OnStart()
    {
        if (objectPrefabs is null || objectPrefabs.Length == 0 || player is null)
        {
            Log.Error($"{this}: no object templates or no player set; nothing is spawned");
            _unset = true;
        }
    }

    protected override void OnFrame()
    {
        if (_unset || !player.IsAlive())
        {
            return;
        }

        var d = Vector3.Distance(Transform.Position, player.Position);
        if (d <= spawnRadius && !isPlayerNear)
        {
            SpawnObjects();
            isPlayerNear = true;
        }
        else if (d > spawnRadius && isPlayerNear)
        {
            DestroyObjects();
            isPlayerNear = false;
        }
    }

    private void SpawnObjects()
    {
        for (var i = 0; i < maxObjects; i++)
        {
            var position = GetRandomPosition();
            var template = objectPrefabs[World.Random.Range(0, objectPrefabs.Length)];
            var spawned = World.Spawn(template, position, Quaternion.Identity);
            if (spawned is not null)
            {
                spawnedObjects.Add(spawned);
            }
        }
    }

    private void DestroyObjects()
    {
        foreach (var o in spawnedObjects)
        {
            if (o.IsAlive())
            {
                World.Destroy(o);
            }
        }

        spawnedObjects.Clear();
    }

    /// <summary>A point of the unit ball, its X and Z scaled to half the radius round the spawner, at its height.</summary>
    private Vector3 GetRandomPosition()
    {
        var ball = World.Random.InsideUnitSphere;
        var half = spawnRadius * 0.5f;
        var here = Transform.Position;
        return new Vector3(here.X + (ball.X * half), here.Y, here.Z + (ball.Z * half));
    }
}
