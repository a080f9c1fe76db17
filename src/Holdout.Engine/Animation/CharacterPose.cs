using Holdout.Engine.Core;

namespace Holdout.Engine.Animation;

/// <summary>Procedural poses of a character built from primitives, driven by its <see cref="Animator"/>.</summary>
public sealed class CharacterPose : Component
{
}
