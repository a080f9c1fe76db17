namespace Holdout.Game.Tests.Desktop;

/// <summary>A table of cases that needs a real window: skipped, saying why, where no display can be reached.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var reason = WindowFactAttribute.WhyNoDisplay();
        if (reason != null) Skip = reason;
    }
}
