namespace Holdout.Engine.UI;

/// <summary>
/// How much of an image is drawn: <see cref="None"/> all of it; <see cref="Horizontal"/> from the left edge (from the right with the origin reversed),
/// <see cref="Vertical"/> from the bottom, <see cref="Radial360"/> as a sweep round the centre starting at the top,
/// clockwise unless the image says otherwise; each shows <see cref="Image.FillAmount"/> of the image.
/// </summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }
