namespace FourAltars.Data;

/// <summary>A data asset that cannot be read: names the asset, the record and the byte offset.</summary>
public sealed class DataFormatException : Exception
{
    public string Asset { get; }
    public string Record { get; }
    public long Offset { get; }
    public string Problem { get; }

    public DataFormatException(string asset, string record, long offset, string problem)
        : base($"{asset}: {record}, byte {offset}: {problem}")
    {
        Asset = asset;
        Record = record;
        Offset = offset;
        Problem = problem;
    }
}
