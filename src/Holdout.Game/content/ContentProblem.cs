namespace Holdout.Game.Content;

/// <summary>One thing wrong with the content: the file (relative to the content folder), the field path and what is wrong.</summary>
public readonly record struct ContentProblem(string File, string Field, string Message)
{
    public override string ToString() => Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}
