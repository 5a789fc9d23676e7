namespace FourAltars.Desktop.UI;

/// <summary>The 3D picture of a game scene, drawn before the UI.</summary>
public interface IWorldView : IDisposable
{
    void Update(float deltaTime);

    void Draw();

    int UnitsDrawn { get; }
}
