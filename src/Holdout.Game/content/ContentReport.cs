using System.Text;

namespace Holdout.Game.Content;

/// <summary>Every problem found while loading the content, in the order found.</summary>
public sealed class ContentReport
{
    private readonly List<ContentProblem> problems = new();

    public IReadOnlyList<ContentProblem> Problems => problems;
    public bool HasProblems => problems.Count > 0;

    public void Add(string file, string field, string message) => problems.Add(new ContentProblem(file, field, message));

    private readonly List<ContentProblem> warnings = new();

    /// <summary>Things worth a designer's look that still play (reported, but the content loads).</summary>
    public IReadOnlyList<ContentProblem> Warnings => warnings;

    public void Warn(string file, string field, string message) => warnings.Add(new ContentProblem(file, field, message));

    /// <summary>Whether a problem was reported for that file and field.</summary>
    public bool Has(string file, string field)
    {
        foreach (var p in problems)
            if (p.File == file && p.Field == field) return true;
        return false;
    }

    /// <summary>A short message for the player: a headline and one line per problem (capped, with the rest counted).</summary>
    public string Describe(int maxLines = 25)
    {
        var sb = new StringBuilder();
        sb.Append("Holdout: the game content has ").Append(problems.Count)
          .Append(problems.Count == 1 ? " problem:" : " problems:");
        for (var i = 0; i < problems.Count && i < maxLines; i++) sb.Append('\n').Append("  ").Append(problems[i]);
        if (problems.Count > maxLines) sb.Append('\n').Append("  ... and ").Append(problems.Count - maxLines).Append(" more");
        return sb.ToString();
    }

    public override string ToString() => Describe();
}
