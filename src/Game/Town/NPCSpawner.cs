/*
 * Spawns the townspeople up front in OnStart, switched off, so that OnFrame only has to compare
 * distances and switch them on. The two share spawnedNPCs and _hidden, the count still waiting to
 * be shown; at zero, OnFrame returns at once. Showing is one way: nothing here hides a townsperson
 * again when the player walks off. If OnStart gives up early, the count stays zero and OnFrame
 * does nothing.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// Places townspeople at random spots round itself when the scene starts, hidden, and shows
/// each one the first time the player comes within <see cref="spawnDistance"/> of it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class NPCSpawner : Behaviour
{
    public Template?[] npcPrefabs = [];
    public int npcCount = 10;
    public float spawnRadius = 50f;
    public Transform? player;
    public float spawnDistance = 100f;
    public SceneObject?[] spawnedNPCs = [];

    private int _hidden;

    protected override void OnStart()
    {
        if (npcPrefabs is null || npcPrefabs.Length == 0 || !player.IsAlive())
        {
            Log.Error("Daftar NPC Prefab atau Player tidak diset.");
            return;
        }

        if (npcCount < 0)
        {
            Log.Warning($"{this}: npcCount {npcCount} is below 0; no townspeople are placed");
            // A negative length would make the array creation below throw.
            npcCount = 0;
        }

        spawnedNPCs = new SceneObject?[npcCount];
        for (var i = 0; i < npcCount; i++)
        {
            var position = GetRandomPosition();
            var template = GetRandomNPCPrefab();
            var npc = World.Spawn(template, position, Quaternion.Identity);
            spawnedNPCs[i] = npc;
            // A spawn that gives null leaves an empty slot and is not counted as waiting.
            if (npc is not null)
            {
                npc.SetActive(false);
                _hidden++;
            }
        }
    }

    protected override void OnFrame()
    {
        if (_hidden == 0 || !player.IsAlive())
        {
            return;
        }

        var at = player.Position;
        // Squared once so the loop needs no square roots: 100 becomes 10,000, and exactly 100 away
        // still counts as near.
        var reach = spawnDistance * spawnDistance;
        for (var i = 0; i < spawnedNPCs.Length; i++)
        {
            var npc = spawnedNPCs[i];
            if (!npc.IsAlive() || npc.ActiveSelf)
            {
                continue;
            }

            if (Vector3.DistanceSquared(npc.Transform.Position, at) <= reach)
            {
                npc.SetActive(true);
                _hidden--;
            }
        }
    }

    /// <summary>A point uniformly inside the disc of <see cref="spawnRadius"/> round the spawner, at its height.</summary>
    private Vector3 GetRandomPosition()
    {
        var disc = World.Random.InsideUnitCircle * spawnRadius;
        var here = Transform.Position;
        // The disc's Y becomes world Z: at radius 50, (0.6, -0.5) lands 30 along X and -25 along
        // Z.
        return new Vector3(here.X + disc.X, here.Y, here.Z + disc.Y);
    }

    /// <summary>
    /// Relies on OnStart having refused a null or empty list.
    /// </summary>
    private Template? GetRandomNPCPrefab() => npcPrefabs[World.Random.Range(0, npcPrefabs.Length)];
}
