namespace Holdout.Engine.Rendering;

/// <summary>
/// The built-in shapes, each centred on its object: a 1x1x1 box, a sphere of diameter 1, a cylinder and a capsule
/// of diameter 1 and height 2 along y, and a 1x1 plane in x-z facing up.
/// </summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Plane }
