/*
 * Keeps object templates in one dictionary under case-sensitive names; both Register overloads
 * fill it and the look-ups read it.
 */
namespace Holdout.Engine.Core;

/// <summary>Object templates by name, so content files can refer to them.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);

    public ObjectTemplate Register(ObjectTemplate template)
    {
        // Registering a name again replaces its earlier template, where Add would throw.
        templates[template.Name] = template;
        return template;
    }

    public ObjectTemplate Register(string name, Func<SceneObject> build, bool active = true) =>
        Register(new ObjectTemplate(name, build, active));

    public ObjectTemplate? Find(string name) => templates.GetValueOrDefault(name);

    public bool Contains(string name) => templates.ContainsKey(name);

    /// <summary>
    /// A live view of the keys: registering a new name while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<string> Names => templates.Keys;
}
