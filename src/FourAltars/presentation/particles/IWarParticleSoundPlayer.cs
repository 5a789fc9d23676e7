using System.Numerics;

namespace FourAltars.Presentation.Particles;

/// <summary>The battle's sound player as effects use it: a clip played once where an effect starts.</summary>
public interface IWarParticleSoundPlayer
{
    void PlayBattleSound(string clipName, Vector3 pos);
}
