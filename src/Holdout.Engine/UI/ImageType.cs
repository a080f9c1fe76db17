namespace Holdout.Engine.UI;

/// <summary>
/// How an image covers its rectangle: <see cref="Simple"/> stretches the sprite, <see cref="Sliced"/> keeps the
/// sprite's border at its size and stretches the middle (buttons and panels).
/// </summary>
public enum ImageType { Simple, Sliced }
