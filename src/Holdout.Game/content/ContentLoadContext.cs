using Holdout.Engine.Core;

namespace Holdout.Game.Content;

/// <summary>What every reader shares while the content loads: the report, the templates and the declared assets.</summary>
public sealed class ContentLoadContext
{
    internal ContentLoadContext(GameContent content, TemplateRegistry templates, ContentReport report)
    {
        Content = content;
        Templates = templates;
        Report = report;
    }

    public GameContent Content { get; }
    public TemplateRegistry Templates { get; }
    public ContentReport Report { get; }

    private readonly Dictionary<(ObjectTemplate, Type), bool> carries = new();

    /// <summary>Whether copies of <paramref name="template"/> carry a <typeparamref name="T"/>; each template is built once for each component asked about.</summary>
    public bool TemplateCarries<T>(ObjectTemplate template) where T : Component
    {
        var key = (template, typeof(T));
        if (!carries.TryGetValue(key, out var ok))
        {
            // A detached build runs no callbacks: it only shows what the template is made of.
            ok = template.Build().GetComponent<T>() != null;
            carries[key] = ok;
        }
        return ok;
    }
}
