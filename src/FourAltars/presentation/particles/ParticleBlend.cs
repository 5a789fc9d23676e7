namespace FourAltars.Presentation.Particles;

/// <summary>How a particle mixes with what lies behind it: light adds up, smoke and solids cover.</summary>
public enum ParticleBlend : byte
{
    Additive = 0,
    Alpha = 1,
}
