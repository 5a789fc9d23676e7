namespace FourAltars.Foundation;

/// <summary>Something a task can wait on: updated once per step of the waiting task.</summary>
public interface IYieldInstruction
{
    /// <summary>True when the wait is over.</summary>
    bool Update(float delta_time);
}
