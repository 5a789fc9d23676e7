namespace FourAltars.Fuzz;

/// <summary>How many mutants of each kind a run makes, from which seed, with how long each may take.</summary>
public sealed class FuzzOptions
{
    public int Seed = 1;
    public int PerAsset = 300;
    public int PerBlob = 300;
    public int Replays = 1000;
    public TimeSpan CaseTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The assets folder (with DB/) whose data is mutated.</summary>
    public string AssetsRoot = "";

    /// <summary>Prints every case's outcome and the game's message for each refusal.</summary>
    public bool Verbose;
}
