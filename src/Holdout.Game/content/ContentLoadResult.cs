namespace Holdout.Game.Content;

/// <summary>The loaded content and the problems found; the content is only fit to play when <see cref="Succeeded"/>.</summary>
public sealed class ContentLoadResult
{
    internal ContentLoadResult(GameContent content, ContentReport report)
    {
        Content = content;
        Report = report;
    }

    public GameContent Content { get; }
    public ContentReport Report { get; }
    public bool Succeeded => !Report.HasProblems;

    /// <summary>The exit code a program should end with when the content is unfit: 2, as for a bad command line.</summary>
    public const int FailureExitCode = 2;
}
