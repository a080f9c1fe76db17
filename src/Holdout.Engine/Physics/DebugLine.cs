using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Physics;

/// <summary>One world-space line of the physics debug view.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color);
