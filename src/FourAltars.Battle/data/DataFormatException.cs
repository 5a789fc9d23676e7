namespace FourAltars.Data;

/// <summary>A data asset that cannot be read or used: names the asset, the record and, where a byte is at fault, its offset.</summary>
public sealed class DataFormatException : Exception
{
    public string Asset { get; }
    public string Record { get; }
    /// <summary>The byte at fault; null when the problem is the asset as a whole (missing, or breaking a rule of play).</summary>
    public long? Offset { get; }
    public string Problem { get; }

    public DataFormatException(string asset, string record, long offset, string problem)
        : base($"{asset}: {record}, byte {offset}: {problem}")
    {
        Asset = asset;
        Record = record;
        Offset = offset;
        Problem = problem;
    }

    /// <summary>A problem with no byte to blame: the asset is missing, or what it holds cannot be used.</summary>
    public DataFormatException(string asset, string record, string problem)
        : base($"{asset}: {record}: {problem}")
    {
        Asset = asset;
        Record = record;
        Problem = problem;
    }
}
