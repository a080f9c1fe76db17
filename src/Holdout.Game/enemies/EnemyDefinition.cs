using Holdout.Engine.Audio;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// One kind of enemy, from content/enemies/NAME.json: its stats, its size and colours, and the sounds it makes.
/// The object template of the same name is built from it, so a level's waves name enemies by their file names.
/// Designer data loaded with the game; nothing writes it at run time.
/// </summary>
public sealed class EnemyDefinition
{
    /// <summary>The asset's own name (its file name), which is also its template's name.</summary>
    public string name = "";

    public int health = 40;

    /// <summary>Walking speed in units a second.</summary>
    public float speed = 3f;

    /// <summary>Money the player gets for the kill.</summary>
    public int pay = 10;

    public EnemyAttackData attack = new();

    /// <summary>Scales the whole figure and its capsule: 1 is about 1.8 units tall.</summary>
    public float size = 1f;

    /// <summary>Weight of the body in the crowd and under explosions.</summary>
    public float mass = 70f;

    public EnemyLookData look = new();

    /// <summary>Sounds of its own for hits and death; none leaves the scene's common enemy sounds.</summary>
    public AudioClip[]? impactSounds, deathSounds;

    public override string ToString() => name;
}
