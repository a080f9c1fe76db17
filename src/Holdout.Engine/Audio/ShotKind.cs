namespace Holdout.Engine.Audio;

/// <summary>The kinds of gunshot the synthesiser knows.</summary>
public enum ShotKind { Pistol, Rifle, Shotgun, Smg, Sniper, Laser, Rocket }
