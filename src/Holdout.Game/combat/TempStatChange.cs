using System.ComponentModel;

namespace Holdout.Game;

/// <summary>A timed change of one stat carried by an effect definition.</summary>
public sealed class TempStatChange
{
    [Description("Stat to change.")]
    public StatType statToChange = StatType.MoveSpeed;

    [Description("Modifier applied to entity's stat (0.5 = half, 1.0f = normal, 2.0 = double, etc).")]
    public float statModifier = 1.0f;
}
