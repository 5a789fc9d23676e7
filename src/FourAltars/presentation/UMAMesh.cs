namespace FourAltars.Presentation;

/// <summary>One drawn combined mesh of a material: the scene object "UMA" on the "UnitItems" layer under the map objects root.</summary>
public sealed class UMAMesh
{
    public const string OBJECT_NAME = "UMA";

    public readonly DynamicMesh UMAM = new();

    /// <summary>False once released; a renderer drops its GPU copy then.</summary>
    public bool objRefs = true;
}
