using Holdout.Engine.Audio;
using Holdout.Engine.Core;

namespace Holdout.Game.Content;

/// <summary>How weapon and projectile definitions resolve the names they refer to.</summary>
public sealed class WeaponContentRefs
{
    public Func<string, ObjectTemplate?> Template { get; init; } = _ => null;
    public Func<string, EffectScriptableObject?> Effect { get; init; } = _ => null;
    public Func<string, AudioClip?> Clip { get; init; } = _ => null;
}
