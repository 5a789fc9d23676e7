namespace FourAltars.Foundation;

/// <summary>
/// A saved number never kept in plain form: the stored word is the value XOR a per-field mask.
/// The mask is not saved, so a field's mask must never change once saves exist.
/// </summary>
public sealed class E2SctInt
{
    private readonly int sct;
    private int val;

    public E2SctInt(int sct, int val)
    {
        this.sct = sct;
        this.val = sct ^ val;
    }

    public int GetVal() => sct ^ val;

    public void SetVal(int val) => this.val = val ^ sct;

    public void Add(int diff) => SetVal(unchecked(GetVal() + diff));

    public void Add(E2SctInt sctDiff) => Add(sctDiff.GetVal());

    /// <summary>Shift left by (b AND 31) bits; bits shifted out of the top are lost.</summary>
    public void LeftMove(int b) => SetVal(GetVal() << (b & 31));

    public void OrOp(int op) => SetVal(GetVal() | op);

    /// <summary>The masked word, as saved: never the plain value. Set from a save, the mask stays the one it was made with.</summary>
    public int MaskedWord
    {
        get => val;
        set => val = value;
    }

    public override string ToString() => GetVal().ToString(System.Globalization.CultureInfo.InvariantCulture);
}
