namespace FourAltars.Data;

public sealed partial class SensitiveWordManager
{
    /// <summary>
    /// One trie node. A terminal node has no children: once a word ends here, every longer word
    /// through it is redundant, so only the shortest words are kept.
    /// </summary>
    public sealed class MinGanCiNode
    {
        /// <summary>Children by character; null while there are none and once the node is terminal.</summary>
        public Dictionary<char, MinGanCiNode>? next;

        /// <summary>A filtered word ends at this node.</summary>
        public bool end;

        public void Add(string word)
        {
            MinGanCiNode node = this;
            for (int i = 0; i < word.Length; i++)
            {
                char c = word[i];
                node.next ??= new Dictionary<char, MinGanCiNode>();
                if (!node.next.TryGetValue(c, out MinGanCiNode? child))
                {
                    child = new MinGanCiNode();
                    node.next.Add(c, child);
                }
                if (child.end)
                {
                    return; // a shorter word already covers this one
                }
                if (i == word.Length - 1)
                {
                    child.next = null;
                    child.end = true;
                    return;
                }
                node = child;
            }
        }

        /// <summary>Prefix test: does a filtered word start the text?</summary>
        public bool Check(string word) => Check(word, 0);

        /// <summary>Prefix test on the text from <paramref name="start"/>, without copying it.</summary>
        public bool Check(string word, int start)
        {
            MinGanCiNode node = this;
            for (int i = start; i < word.Length; i++)
            {
                if (node.end)
                {
                    return true;
                }
                if (node.next == null || !node.next.TryGetValue(word[i], out MinGanCiNode? child))
                {
                    return false;
                }
                if (child.end)
                {
                    return true;
                }
                if (i == word.Length - 1)
                {
                    return false;
                }
                node = child;
            }
            return false;
        }
    }
}
