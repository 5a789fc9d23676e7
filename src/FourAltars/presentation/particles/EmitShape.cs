namespace FourAltars.Presentation.Particles;

/// <summary>Where new particles appear around the emitter and which way they start moving.</summary>
public enum EmitShape : byte
{
    /// <summary>At the emitter, in a random direction.</summary>
    Point = 0,
    /// <summary>Inside a ball of the shape radius, moving outward.</summary>
    Sphere = 1,
    /// <summary>Inside the upper half ball, moving outward and up.</summary>
    Hemisphere = 2,
    /// <summary>On a flat circle of the shape radius on the ground, moving outward along it.</summary>
    Ring = 3,
    /// <summary>Anywhere on a flat disc of the shape radius, moving up.</summary>
    Disc = 4,
    /// <summary>Up, spread by the cone angle.</summary>
    ConeUp = 5,
    /// <summary>Along the emitter's forward (+y), spread by the cone angle.</summary>
    ConeForward = 6,
}
