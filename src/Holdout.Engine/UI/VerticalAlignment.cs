namespace Holdout.Engine.UI;

/// <summary>Where a label's block of lines sits from top to bottom of its rectangle.</summary>
public enum VerticalAlignment { Top, Middle, Bottom }
