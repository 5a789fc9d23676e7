/*
 * Checks ResidentSplit.Parse on a fixed memory map listing: the resident size of each mapping must
 * land in one of three sums, in bytes, for mapped files, the C heap and other anonymous memory.
 */
using FourAltars.Desktop;

namespace FourAltars.Tests.Desktop;

public sealed class ResidentSplitTests
{
    // Headers as Linux writes them, each followed by its field lines; only "Rss:" counts.
    private const string SMAPS = """
        7f0c1a000000-7f0c1c000000 r-xp 00000000 08:01 131090                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Size:              32768 kB
        Rss:                5000 kB
        Pss:                4000 kB
        55d4c7a00000-55d4c9a00000 rw-p 00000000 00:00 0                          [heap]
        Rss:                 700 kB
        Private_Dirty:       700 kB
        7f0c10000000-7f0c14000000 rw-p 00000000 00:00 0
        Rss:                 300 kB
        7f0c0e000000-7f0c0e100000 rw-s 00000000 00:01 4097                       /memfd:doublemapper (deleted)
        Rss:                  20 kB
        7f0c0d000000-7f0c0d100000 rw-s 00000000 00:05 32770                      /SYSV00000000 (deleted)
        Rss:                   4 kB
        7ffd5e000000-7ffd5e021000 rw-p 00000000 00:00 0                          [stack]
        Rss:                   8 kB
        7f0c0c000000-7f0c0c010000 r--p 00000000 08:01 262400                     /opt/game/FourAltars.dll
        Rss:                  64 kB
        VmFlags: rd mr mw me sd
        """;

    [Fact]
    public void ResidentPagesAreSplitIntoFilesTheCHeapAndOtherAnonymousMemory()
    {
        var split = ResidentSplit.Parse(SMAPS.Split('\n'));
        // Files are the library and the DLL, 5000 + 64 kB, and the heap is 700 kB. The other 332
        // kB are the unnamed mapping, the stack, and the memfd and SYSV mappings, which count as
        // anonymous although their names begin with a slash. Adding Size, Pss or Private_Dirty
        // would break these sums.
        Assert.Equal(new ResidentSplit((5000 + 64) * 1024L, 700 * 1024L, (300 + 20 + 4 + 8) * 1024L), split);
    }
}
