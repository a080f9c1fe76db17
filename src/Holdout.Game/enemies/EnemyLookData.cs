using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>An enemy's figure (by its builder's name) and colours: skin on every part, the shirt on the torso.</summary>
public sealed class EnemyLookData
{
    public string figure = Templates.EnemyFigures.Chaser;

    public Color skin = new(0.47f, 0.62f, 0.42f);
    public Color shirt = new(0.62f, 0.16f, 0.14f);
}
