using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Game.Save;

/// <summary>One row of the main file's key table, as save and load read it.</summary>
internal abstract class SavedKey(string key)
{
    public string Key { get; } = key;

    /// <summary>Adds the game's value to a full save, unless its part has no scene link.</summary>
    public abstract void Save(SaveLoadManager manager, SaveBatch batch);

    /// <summary>Puts the file's value back, checked; a missing key leaves the game's value alone.</summary>
    public abstract void Load(SaveLoadManager manager, SaveStore store);
}

/// <summary>A key of type <typeparamref name="T"/>.</summary>
internal sealed class SavedKey<T>(
    string key,
    Func<SaveLoadManager, bool> linked,
    Func<SaveLoadManager, T> get,
    Action<SaveLoadManager, T> set,
    Func<SaveLoadManager, string, T, T> check,
    Action<SaveLoadManager>? missing = null) : SavedKey(key)
{
    public override void Save(SaveLoadManager manager, SaveBatch batch)
    {
        if (linked(manager))
        {
            batch.Set(Key, get(manager));
        }
    }

    public override void Load(SaveLoadManager manager, SaveStore store)
    {
        if (!store.KeyExists(Key, manager.saveFile))
        {
            missing?.Invoke(manager);
            return;
        }

        // A value of another type is left out with the store's warning; the game's value stays.
        if (linked(manager) && store.TryLoad(Key, out T value, manager.saveFile))
        {
            set(manager, check(manager, Key, value));
        }
    }
}
