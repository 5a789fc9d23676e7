namespace FourAltars.Desktop;

/// <summary>
/// The process's resident pages by what they belong to, read from Linux's per-mapping table: mapped files
/// (libraries, assemblies, caches), the C heap (where the graphics driver keeps textures and buffers), and the
/// rest of the anonymous memory (the collector's heap among it, thread stacks, shared buffers). All -1 where
/// the table cannot be read.
/// </summary>
public readonly record struct ResidentSplit(long Files, long Heap, long Anonymous)
{
    public const string SMAPS = "/proc/self/smaps";

    public static ResidentSplit OfThisProcess()
    {
        try
        {
            return File.Exists(SMAPS) ? Parse(File.ReadLines(SMAPS)) : Unknown;
        }
        catch (IOException)
        {
            return Unknown;
        }
        catch (UnauthorizedAccessException)
        {
            return Unknown;
        }
    }

    public static readonly ResidentSplit Unknown = new(-1, -1, -1);

    /// <summary>Sums the "Rss:" lines under each mapping's header line by the kind of the mapping.</summary>
    public static ResidentSplit Parse(IEnumerable<string> lines)
    {
        long files = 0, heap = 0, anonymous = 0;
        int kind = 2;
        foreach (string line in lines)
        {
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
                switch (kind)
                {
                    case 0: files += kb * 1024; break;
                    case 1: heap += kb * 1024; break;
                    default: anonymous += kb * 1024; break;
                }
            }
            else if (IsMappingHeader(line))
            {
                kind = KindOf(line);
            }
        }
        return new ResidentSplit(files, heap, anonymous);
    }

    // A header starts "start-end perms offset dev inode [path]"; field lines start with a capitalised name.
    private static bool IsMappingHeader(string line)
    {
        int dash = line.IndexOf('-');
        return dash > 0 && line.AsSpan(0, dash).IndexOfAnyExcept("0123456789abcdef") < 0;
    }

    private static int KindOf(string header)
    {
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        string path = fields.Length == 6 ? fields[5].Trim() : "";
        if (path == "[heap]")
        {
            return 1;
        }
        // Memory-file and System V mappings are named but hold anonymous memory (code the runtime writes, shared images).
        bool file = path.StartsWith('/') && !path.StartsWith("/memfd:", StringComparison.Ordinal) && !path.StartsWith("/SYSV", StringComparison.Ordinal);
        return file ? 0 : 2;
    }
}
