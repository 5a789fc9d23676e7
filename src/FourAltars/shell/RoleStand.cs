namespace FourAltars.Shell;

/// <summary>A stand of the main scene: shows exactly one role model, the one of its slot's role.</summary>
public sealed class RoleStand
{
    public readonly int Slot;

    /// <summary>Role data id of the model shown, or null when the slot is empty.</summary>
    public int? ShownRoleDataId { get; private set; }

    /// <summary>Counts changes so the view can restart the model's entrance animation.</summary>
    public int Version { get; private set; }

    public RoleStand(int slot) => Slot = slot;

    public void ShowOnly(int? roleDataId)
    {
        if (ShownRoleDataId != roleDataId)
        {
            ShownRoleDataId = roleDataId;
            Version++;
        }
    }
}
