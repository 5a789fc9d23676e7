using FourAltars.Battle.Setup;

namespace FourAltars.Battle.Replay;

/// <summary>
/// Someone at the mouse and keyboard of a headless battle: set up with the battle's presentation
/// and input before the battle starts, it plays the player's camp through the input layer, frame
/// by frame, from the options' frame hook. The program that has those layers provides it.
/// </summary>
public interface IInputPlayer
{
    /// <summary>Before the battle starts: the presentation and input exist, and the options get the frame hook.</summary>
    void Prepare(HeadlessBattleOptions options);

    /// <summary>Once the battle stands: the camera is fitted to its grid.</summary>
    void Attach(HeadlessBattle battle);

    /// <summary>After the battle: presentation and input are let go.</summary>
    void Detach();

    /// <summary>One line on what it did, printed after the result.</summary>
    string Summary { get; }
}
