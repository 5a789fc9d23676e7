namespace FourAltars.Battle.AI;

/// <summary>The computer's skill; the numbers are what the replay and the preference store keep.</summary>
public enum ComputerSkillLevel
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
