using System.Buffers.Binary;
using FourAltars.Battle.Replay;
using FourAltars.Desktop;

namespace FourAltars.Fuzz;

/// <summary>
/// A recorded replay replaced by a mutant, most with the checksum written anew so the mutation
/// reaches the fields behind it: the replay verb plays it back. Exit 1 or 2 with the verb's message
/// is a clean error; exit 0 is compared with the original playback's lines (the cost line aside).
/// </summary>
public sealed class ReplayTarget
{
    private readonly ShippedData data;
    private readonly string folder;
    public readonly byte[] Recording;
    private readonly string[] expected;

    public ReplayTarget(ShippedData data, string folder)
    {
        this.data = data;
        this.folder = folder;
        string path = Path.Combine(folder, "recorded.replay");
        // Level 1 from seed 2 is decided at tick 287: a short battle with a result, actions and three checkpoints.
        var err = new StringWriter();
        int code = CommandLine.Run(["simulate", "--level", "1", "--seed", "2", "--ticks", "2000", "--replay", path, "--data", data.Root], new StringWriter(), err, new StopwatchWallClock());
        if (code != 0)
        {
            throw new InvalidOperationException("cannot record the replay: " + err);
        }
        Recording = File.ReadAllBytes(path);
        (int played, string[] lines, _) = Play(path);
        if (played != 0)
        {
            throw new InvalidOperationException("the recorded replay does not play back");
        }
        expected = lines;
    }

    /// <summary>Writes the checksum a replay ends with over the bytes before it.</summary>
    public static void RepairChecksum(byte[] bytes)
    {
        if (bytes.Length < 8)
        {
            return;
        }
        ulong sum = StateHasher.OfBytes(bytes.AsSpan(0, bytes.Length - 8));
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8), sum);
    }

    private (int code, string[] lines, string stderr) Play(string path)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLine.Run(["replay", path, "--hash-every", "50", "--data", data.Root], stdout, stderr, new StopwatchWallClock());
        string[] lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("cost ", StringComparison.Ordinal)).ToArray();
        return (code, lines, stderr.ToString());
    }

    /// <summary>The verb's message for the last refused mutant.</summary>
    public string? LastRefusal { get; private set; }

    public FuzzOutcome Run(byte[] mutant, int index)
    {
        string path = Path.Combine(folder, $"mutant-{index}.replay");
        File.WriteAllBytes(path, mutant);
        try
        {
            (int code, string[] lines, string stderr) = Play(path);
            if (code != 0)
            {
                LastRefusal = stderr.Trim();
                bool said = stderr.StartsWith("error: ", StringComparison.Ordinal) || stderr.StartsWith($"{CommandLine.PROGRAM} replay: error: ", StringComparison.Ordinal);
                return code is 1 or 2 && said ? FuzzOutcome.CleanError : throw new InvalidOperationException($"exit {code} without the verb's message: {stderr}");
            }
            return lines.SequenceEqual(expected) ? FuzzOutcome.AcceptedSame : FuzzOutcome.AcceptedDifferent;
        }
        finally
        {
            File.Delete(path);
        }
    }
}
