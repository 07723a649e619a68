namespace FortuneIsland.Platform.Core;

/// <summary>
/// A named factory that builds an object tree; spawned copies play the part of prefabs.
/// The build function creates the objects and returns the root.
/// </summary>
public sealed class Template
{
    public Template(string name, Func<World, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Func<World, SceneObject> Build { get; }

    public override string ToString() => Name;
}
