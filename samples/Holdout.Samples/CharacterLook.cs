using Holdout.Engine.Rendering;

namespace Holdout.Samples;

/// <summary>Colours and proportions of a character made by <see cref="CharacterBuilder"/>.</summary>
public sealed record CharacterLook
{
    public Color Body { get; init; } = new(0.32f, 0.42f, 0.6f);
    public Color Torso { get; init; } = new(0.25f, 0.33f, 0.5f);
    public Color Skin { get; init; } = new(0.93f, 0.76f, 0.62f);
    public Color Legs { get; init; } = new(0.2f, 0.22f, 0.27f);

    /// <summary>Scales the whole figure; 1 is about 1.8 units tall.</summary>
    public float Height { get; init; } = 1f;

    /// <summary>Scales the width of the torso and limbs (brutes are broad).</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Eyes, so a character's facing reads from above.</summary>
    public bool Eyes { get; init; } = true;
}
