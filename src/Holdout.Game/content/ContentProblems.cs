namespace Holdout.Game.Content;

/// <summary>
/// What loading found wrong, each with its file and field. Errors stop the game before it starts;
/// warnings are reported and play goes on.
/// </summary>
public sealed class ContentProblems
{
    private readonly List<string> errors = new();
    private readonly List<string> warnings = new();

    public IReadOnlyList<string> Errors => errors;
    public IReadOnlyList<string> Warnings => warnings;
    public bool HasErrors => errors.Count > 0;

    public void Error(string file, string field, string message) => errors.Add(Format(file, field, message));

    public void Warning(string file, string field, string message) => warnings.Add(Format(file, field, message));

    private static string Format(string file, string field, string message) =>
        string.IsNullOrEmpty(field) ? $"{file}: {message}" : $"{file}: {field}: {message}";

    public override string ToString() => string.Join(Environment.NewLine, errors.Concat(warnings));
}
