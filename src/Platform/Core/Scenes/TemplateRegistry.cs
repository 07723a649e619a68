namespace FortuneIsland.Platform.Core;

/// <summary>The templates of one world by name (the console's and the content's spawnable things).</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public Template Register(string name, Func<World, SceneObject> build) => Register(new Template(name, build));

    /// <summary>Adds a template; a later one of the same name replaces the earlier.</summary>
    public Template Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[template.Name] = template;
        return template;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public Template? Find(string name) => _templates.GetValueOrDefault(name);

    public IEnumerable<string> Names => _templates.Keys.Order(StringComparer.Ordinal);
}
