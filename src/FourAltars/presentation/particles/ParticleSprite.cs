namespace FourAltars.Presentation.Particles;

/// <summary>The picture a particle shows: one cell of the particle atlas, in atlas order.</summary>
public enum ParticleSprite : byte
{
    Glow = 0,
    Smoke = 1,
    Spark = 2,
    Ring = 3,
    Shard = 4,
    Flame = 5,
    Arrow = 6,
    Pointer = 7,
}
