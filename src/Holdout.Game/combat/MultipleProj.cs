namespace Holdout.Game;

/// <summary>How one shot spreads into several projectiles or rays.</summary>
public sealed class MultipleProj
{
    /// <summary>Amount of projectiles to shoot (2..12).</summary>
    public int projectileCount = 2;

    /// <summary>The full fan in degrees (1..45): the outermost projectiles fly at plus and minus half of it.</summary>
    public float projectileSpreadAngle = 30f;
}
