namespace AudioSynchronizer;

/// <summary>The size-over-lifetime axis a particle size member drives; <see cref="XYZ"/> drives all three in turn.</summary>
public enum Axis
{
    x = 0,
    y = 1,
    z = 2,
    XYZ = 3,
}

/// <summary>The scale axis a scale member applies its beat to; <see cref="All"/> scales all three.</summary>
public enum Axiss
{
    All = 0,
    x = 1,
    y = 2,
    z = 3,
}

/// <summary>The kind of light a member expects on its element.</summary>
public enum LightType
{
    _2D = 0,
    _3D = 1,
}

/// <summary>How the gradient member turns its gradient: by changing a spin speed, or by turning the angle itself.</summary>
public enum RotationType
{
    BySpeed = 0,
    Inherent = 1,
}
