namespace Holdout.Engine.Rendering;

public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Plane }
