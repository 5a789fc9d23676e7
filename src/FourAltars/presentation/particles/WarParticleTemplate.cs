using System.Numerics;

namespace FourAltars.Presentation.Particles;

/// <summary>
/// An effect template: the values an effect instance takes from it (arc, base orientation, rotation during a
/// flight, sound) and its particle systems, the effect's own system first and then its children in order.
/// </summary>
public sealed class WarParticleTemplate
{
    public readonly string Name;
    public float SinTarget;
    public float SinFactor = 1f;
    public Vector3 DefaultAngles;
    public bool PlayRot;
    public Vector3 StartAngles;
    public Vector3 EndAngles;
    /// <summary>Clip played once where the effect starts, or null.</summary>
    public string? Sounds;
    public ParticleSystemDef[] Systems;

    public WarParticleTemplate(string name, params ParticleSystemDef[] systems)
    {
        if (systems.Length == 0)
        {
            throw new ArgumentException("an effect needs a particle system of its own", nameof(systems));
        }
        Name = name;
        Systems = systems;
    }
}
