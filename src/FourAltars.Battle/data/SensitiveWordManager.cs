using FourAltars.Platform;

namespace FourAltars.Data;

/// <summary>
/// The filtered words of "DB/mgc" in a character trie; answers whether a text contains any of them.
/// Matching is by exact 16-bit character: callers lower-case first where case must not matter.
/// </summary>
public sealed partial class SensitiveWordManager
{
    public const string MIN_GAN_CI_PATH = "DB/mgc";

    public const string RECORD_KIND = "filtered word";

    /// <summary>Source table column of the data tool.</summary>
    public const string WORD_COLUMN = "word";

    /// <summary>Always filtered, so a text containing a comma never passes.</summary>
    public const string COMMA_WORD = ",";

    private static SensitiveWordManager? instance;

    public static SensitiveWordManager Instance => instance ??= new SensitiveWordManager();

    public MinGanCiNode mRoot = new();

    /// <summary>An empty trie: nothing is filtered until the next load.</summary>
    public void Clear() => mRoot = new MinGanCiNode();

    /// <summary>A fresh trie with every word of "DB/mgc" in file order, then the comma.</summary>
    public void LoadData(IDataAssetSource source)
    {
        byte[] bytes = ByteCountedTable.LoadBytes(source, MIN_GAN_CI_PATH);
        List<string> words = StringListAsset.Read(bytes, MIN_GAN_CI_PATH, RECORD_KIND);
        var root = new MinGanCiNode();
        foreach (string word in words)
        {
            root.Add(word);
        }
        root.Add(COMMA_WORD);
        mRoot = root;
    }

    /// <summary>True when any filtered word occurs in <paramref name="word"/> as a contiguous run.</summary>
    public bool Check(string word)
    {
        for (int start = 0; start < word.Length; start++)
        {
            if (mRoot.Check(word, start))
            {
                return true;
            }
        }
        return false;
    }

    public static byte[] WriteWords(IReadOnlyList<string> words) => StringListAsset.Write(words);

    /// <summary>
    /// The data tool's form: one word per row under "word". The name window lower-cases what it
    /// checks, so a word with an upper-case letter could never match and is refused, as is an empty one.
    /// </summary>
    public static List<string> WordsFromRows(IReadOnlyList<KeyedRow> rows)
    {
        var words = new List<string>(rows.Count);
        foreach (KeyedRow row in rows)
        {
            string word = row.GetText(WORD_COLUMN);
            if (word.Length == 0)
            {
                throw row.Error(WORD_COLUMN, "empty word");
            }
            if (!string.Equals(word, word.ToLowerInvariant(), StringComparison.Ordinal))
            {
                throw row.Error(WORD_COLUMN, $"\"{word}\" is not lower-case and could never match");
            }
            words.Add(word);
        }
        return words;
    }
}
