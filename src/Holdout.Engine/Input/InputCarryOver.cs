using System.Numerics;

namespace Holdout.Engine.Input;

/// <summary>The part of the input state that outlives a frame; see <see cref="InputState.CarryOver"/>.</summary>
public readonly record struct InputCarryOver(float KeyHorizontal, float KeyVertical, Vector2 LastPointer, bool UsingPad);
