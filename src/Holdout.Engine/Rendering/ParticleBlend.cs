namespace Holdout.Engine.Rendering;

/// <summary>How particles mix with what is behind them: <see cref="Alpha"/> for smoke, dust and blood, <see cref="Additive"/> for sparks and flames.</summary>
public enum ParticleBlend { Alpha, Additive }
