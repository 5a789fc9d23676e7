/*
 * Tests the word filter, a trie of characters whose nodes mark the end of a word. Words normally
 * arrive through the DB/mgc asset: they are written to bytes, loaded by the manager and then
 * searched for in text. A node's Check looks for a word at the start of the text only, while the
 * manager's Check finds one at any position. Some tests build bare nodes to look at the trie's
 * shape without the manager.
 */
using FourAltars.Data;
using FourAltars.Platform;
using MinGanCiNode = FourAltars.Data.SensitiveWordManager.MinGanCiNode;

namespace FourAltars.Tests.Data;

public class SensitiveWordManagerTests
{
    /// <summary>
    /// Goes through the real asset path, so the words are serialised and parsed before they reach
    /// the trie. Called without words, it loads an empty list.
    /// </summary>
    private static SensitiveWordManager Loaded(params string[] words)
    {
        var assets = new MemoryDataAssetSource();
        assets.Set("DB/mgc", SensitiveWordManager.WriteWords(words));
        var manager = new SensitiveWordManager();
        manager.LoadData(assets);
        return manager;
    }

    /// <summary>
    /// Once "ab" is filtered, any text with "abc" is caught already, so the longer word needs no
    /// node. The characters must be adjacent: "xaxb" holds both letters but no match.
    /// </summary>
    [Theory]
    [InlineData("ab", "abc")]
    [InlineData("abc", "ab")]
    public void OnlyTheShortestWordIsKeptWhateverTheOrder(string first, string second)
    {
        SensitiveWordManager m = Loaded(first, second);
        MinGanCiNode a = m.mRoot.next!['a'];
        MinGanCiNode b = a.next!['b'];
        Assert.False(a.end);
        Assert.True(b.end);
        Assert.Null(b.next);
        Assert.True(m.Check("xxabz"));
        Assert.False(m.Check("xaxb"));
        Assert.True(m.Check("abc"));
    }

    [Fact]
    public void AShorterWordAddedLaterDropsTheLongerOnesChildren()
    {
        var root = new MinGanCiNode();
        root.Add("abc");
        root.Add("abd");
        // "abc" and "abd" share the nodes a and b, then branch into c and d.
        Assert.Equal(2, root.next!['a'].next!['b'].next!.Count);
        root.Add("ab");
        MinGanCiNode b = root.next['a'].next!['b'];
        Assert.True(b.end);
        Assert.Null(b.next);
        root.Add("abcd"); // covered by ab: adds nothing
        Assert.Null(b.next);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("a,b", true)]
    [InlineData(",", true)]
    [InlineData("ab", false)]
    public void TheCommaIsFilteredEvenWithAnEmptyList(string text, bool found)
    {
        Assert.Equal(found, Loaded().Check(text));
    }

    /// <summary>
    /// Callers have to lower the text themselves before checking it, as the last line does.
    /// </summary>
    [Fact]
    public void MatchingIsCaseSensitive()
    {
        SensitiveWordManager m = Loaded("ab");
        Assert.False(m.Check("AB"));
        Assert.True(m.Check("AB".ToLowerInvariant()));
    }

    /// <summary>
    /// Were the empty word to mark the root as an end, it would match at the start of any text. The
    /// comma among the keys does not come from the list; it is there even when no words are loaded.
    /// </summary>
    [Fact]
    public void AnEmptyWordAddsNothing()
    {
        SensitiveWordManager m = Loaded("", "q");
        Assert.Equal(new[] { ',', 'q' }, m.mRoot.next!.Keys.Order().ToArray());
        Assert.False(m.mRoot.end);
        Assert.False(m.Check("abc"));
        Assert.True(m.Check("aqa"));
    }

    [Theory]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "ab", false)]      // text ends inside the word
    [InlineData("abc", "abcd", true)]
    [InlineData("abc", "xabc", false)]    // the node's check is a prefix test only
    [InlineData("a", "a", true)]
    [InlineData("a", "", false)]
    public void NodeCheckIsAPrefixTest(string word, string text, bool found)
    {
        var root = new MinGanCiNode();
        root.Add(word);
        Assert.Equal(found, root.Check(text));
    }

    [Theory]
    [InlineData("xyab", true)]    // at the end
    [InlineData("abxy", true)]    // at the start
    [InlineData("aab", true)]     // a failed start just before the match
    [InlineData("a", false)]
    [InlineData("b", false)]
    [InlineData("\uD83D\uDE00ab", true)] // surrogate pairs are two characters
    public void ManagerCheckFindsAWordAtAnyStart(string text, bool found)
    {
        Assert.Equal(found, Loaded("ab").Check(text));
    }

    [Fact]
    public void AssetRoundTripsAndBadAssetsNameTheirOffset()
    {
        byte[] fixture = new AssetBytes().I32(3).Str("ab").Str("abc").Str("").ToArray();
        List<string> words = StringListAsset.Read(fixture, "DB/mgc", SensitiveWordManager.RECORD_KIND);
        Assert.Equal(new[] { "ab", "abc", "" }, words);
        Assert.Equal(fixture, SensitiveWordManager.WriteWords(words));

        // The second length starts at 4 + 4 + 4 = 12, after the count and "ab" with its own
        // length. Claiming 40 bytes there overruns the ten that follow.
        var e = Assert.Throws<DataFormatException>(() =>
            new SensitiveWordManager().LoadData(Source("DB/mgc", AssetBytes.PatchI32(fixture, 12, 40))));
        Assert.Equal(("DB/mgc", "filtered word #1", 12L), (e.Asset, e.Record, e.Offset));
    }

    /// <summary>
    /// Covers an absent asset and one whose count is cut short. A failed load must keep the old
    /// words, or the filter would stop catching them.
    /// </summary>
    [Fact]
    public void ABadAssetLeavesTheTrieAsItWas()
    {
        SensitiveWordManager m = Loaded("zz");
        Assert.Throws<DataFormatException>(() => m.LoadData(new MemoryDataAssetSource()));
        Assert.Throws<DataFormatException>(() => m.LoadData(Source("DB/mgc", new byte[] { 1, 0, 0 })));
        Assert.True(m.Check("azz"));
    }

    /// <summary>
    /// Row numbers count the header as row 1, so "Ab" is in row 3. Upper case is refused because
    /// text lowered before the check could never match such a word.
    /// </summary>
    [Fact]
    public void SourceRowsRefuseEmptyAndUpperCaseWords()
    {
        List<KeyedRow> rows = CsvTable.Parse("words", "word\nab\n\"a,b\"\n");
        Assert.Equal(new[] { "ab", "a,b" }, SensitiveWordManager.WordsFromRows(rows));

        var upper = Assert.Throws<KeyedRowException>(() => SensitiveWordManager.WordsFromRows(CsvTable.Parse("words", "word\nab\nAb\n")));
        Assert.Equal(("words", 3, "word"), (upper.Table, upper.Row, upper.Column));
        // The note column makes this a row with an empty word rather than a blank line.
        var empty = Assert.Throws<KeyedRowException>(() => SensitiveWordManager.WordsFromRows(CsvTable.Parse("words", "word,note\n,x\n")));
        Assert.Equal(("words", 2, "word"), (empty.Table, empty.Row, empty.Column));
        var missing = Assert.Throws<KeyedRowException>(() => SensitiveWordManager.WordsFromRows(CsvTable.Parse("words", "wrd\nab\n")));
        Assert.Equal("word", missing.Column);
    }

    internal static MemoryDataAssetSource Source(string path, byte[] bytes)
    {
        var s = new MemoryDataAssetSource();
        s.Set(path, bytes);
        return s;
    }
}
