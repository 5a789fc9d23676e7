using FourAltars.Battle.Replay;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Wraps the per-frame presentation managers the game installs: the whole state hash before and
/// after each frame's presentation update must be equal; and the presentation hooks the managers
/// attach when they are reset are wrapped so that each call leaves its troop, bullet or formation
/// as it was. For tests and Debug builds.
/// </summary>
public sealed class GuardedFrameManagers(IWarFrameManagers inner) : IWarFrameManagers
{
    public readonly IWarFrameManagers Inner = inner;

    public int Frames { get; private set; }

    public void ResetInput() => Inner.ResetInput();

    /// <summary>The guard around the presentation hooks attached at the last reset.</summary>
    public GuardedWarPresentation? Calls { get; private set; }

    public void ResetPresentation()
    {
        Inner.ResetPresentation();
        if (WarPresentation.Current is not GuardedWarPresentation)
        {
            Calls = new GuardedWarPresentation(WarPresentation.Current);
            WarPresentation.Current = Calls;
        }
    }

    public void ApplyWarDataBeforeFormations() => Inner.ApplyWarDataBeforeFormations();

    public void ApplyWarDataAfterBullets() => Inner.ApplyWarDataAfterBullets();

    public void OnWarUpdate_Start() => Inner.OnWarUpdate_Start();

    public void OnWarUpdate_End() => Inner.OnWarUpdate_End();

    public void Update_PerFrame()
    {
        ulong before = BattleStateHash.Compute();
        Inner.Update_PerFrame();
        ulong after = BattleStateHash.Compute();
        Frames++;
        if (before != after)
        {
            throw new PresentationWroteBattleException($"the frame's presentation update changed the battle (state hash {StateHasher.ToHex(before)} became {StateHasher.ToHex(after)})");
        }
    }

    public void ClearAll() => Inner.ClearAll();
}
