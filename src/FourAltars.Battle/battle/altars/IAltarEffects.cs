namespace FourAltars.Battle.Altars;

/// <summary>
/// What the presentation shows for altars: the visual that follows an altar and colours its flag
/// by owner, and the capture or loss particle. The battle runs the same with or without it.
/// </summary>
public interface IAltarEffects
{
    void CreateAltarEffectObjs(Altar altar);

    /// <summary>The camp of the altar changed; <paramref name="occupiedByMe"/> when the local player now holds it.</summary>
    void ShowCampChangedEffect(Altar altar, bool occupiedByMe);

    void ReleaseResources(Altar altar);
}
