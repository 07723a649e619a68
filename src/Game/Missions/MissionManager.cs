using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// The mission journal of the running scene: for every mission handed out, how many of its
/// items have been picked up and whether it was completed. It pays nothing and shows nothing;
/// it keeps counts and writes log lines. Nothing here is saved.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class MissionManager : Behaviour
{
    public readonly Dictionary<MissionData, bool> missionStatus = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<MissionData, int> missionProgress = new(ReferenceEqualityComparer.Instance);

    public static MissionManager? Instance => Singleton<MissionManager>.Instance;

    public void AssignMission(MissionData missionData)
    {
        if (missionData is null || missionProgress.ContainsKey(missionData))
        {
            return;
        }

        missionProgress[missionData] = 0;
        missionStatus[missionData] = false;
        Log.Info("Misi '" + missionData.missionName + "' ditambahkan ke jurnal.");
    }

    public void AddProgress(MissionData missionData, int amount)
    {
        if (missionData is null || !missionProgress.TryGetValue(missionData, out var count))
        {
            return;
        }

        count = (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);
        missionProgress[missionData] = count;
        Log.Info($"Progres untuk misi '{missionData.missionName}': {count}/{missionData.itemCountRequired}");
        Log.Info($"Item dikumpulkan: {amount}, Total progres: {count} dari {missionData.itemCountRequired}");
    }

    public int GetProgress(MissionData missionData) =>
        missionData is not null && missionProgress.TryGetValue(missionData, out var count) ? count : 0;

    /// <summary>Whether enough items were collected; it does not look at the completed flag.</summary>
    public bool IsMissionCompleted(MissionData missionData)
    {
        var name = missionData?.missionName ?? string.Empty;
        var done = missionData is not null && missionProgress.TryGetValue(missionData, out var count) && count >= missionData.itemCountRequired;
        Log.Info(done ? "Misi '" + name + "' sudah selesai!" : "Misi '" + name + "' belum selesai.");
        return done;
    }

    public void CompleteMission(MissionData missionData)
    {
        if (!IsMissionCompleted(missionData))
        {
            return;
        }

        Log.Info($"Misi '{missionData.missionName}' selesai! Hadiah: ${missionData.rewardAmount}");
        missionStatus[missionData] = true;
    }

    public void ResetMission(MissionData missionData)
    {
        if (missionData is null || !missionProgress.ContainsKey(missionData))
        {
            return;
        }

        missionProgress[missionData] = 0;
        missionStatus[missionData] = false;
    }

    /// <summary>Whether the journal marked the mission completed (and so paid by its giver).</summary>
    public bool IsMarkedCompleted(MissionData missionData) =>
        missionData is not null && missionStatus.TryGetValue(missionData, out var done) && done;

    protected override void OnCreate()
    {
        if (Instance.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }

        Singleton<MissionManager>.Register(this);
    }
}
