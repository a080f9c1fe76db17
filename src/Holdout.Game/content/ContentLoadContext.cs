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
}
