/*
 * Checks an integer holder that stores its value XORed with a mask given at construction. The
 * serialization tests look at the stored word through RecordWriter and RecordReader, while the
 * others go through GetVal and expect ordinary int arithmetic whatever the mask.
 */
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Foundation;

public class E2SctIntTests
{
    private const int Mask = 0x5A3C_91E7;
    private const int OtherMask = 0x0F0F_1234;

    [Fact]
    public void StoredWordIsTheMaskedValue()
    {
        var zero = new E2SctInt(Mask, 0);
        var w = new RecordWriter();
        zero.Serialize(w);
        // Zero XOR the mask is the mask itself, so the stored bytes must equal those of the mask.
        Assert.Equal(BitConverter.GetBytes(Mask), w.ToArray());

        var three = new E2SctInt(Mask, 3);
        w = new RecordWriter();
        three.Serialize(w);
        Assert.Equal(Mask ^ 3, BitConverter.ToInt32(w.ToArray()));
    }

    [Fact]
    public void ReadingBackNeedsTheSameMask()
    {
        var w = new RecordWriter();
        new E2SctInt(Mask, 1234).Serialize(w);
        var same = new E2SctInt(Mask, 0);
        same.Deserialize(new RecordReader(w.ToArray(), "U_KEY"));
        Assert.Equal(1234, same.GetVal());
        var other = new E2SctInt(OtherMask, 0);
        other.Deserialize(new RecordReader(w.ToArray(), "U_KEY"));
        // The stored word is 1234 ^ Mask. Reading it with the other mask raises no error but
        // leaves both masks mixed into the value.
        Assert.Equal(1234 ^ Mask ^ OtherMask, other.GetVal());
    }

    /// <summary>
    /// Shift counts use only their low five bits, as in C#: 33 acts as 1, so 5 becomes 10. Addition
    /// wraps, so int.MaxValue plus 1 gives int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(5, "shl", 1, 10)]
    [InlineData(5, "shl", 33, 10)]
    [InlineData(1 << 30, "shl", 1, int.MinValue)]
    [InlineData(-1, "shl", 31, int.MinValue)]
    [InlineData(2, "or", 1, 3)]
    [InlineData(3, "or", 1, 3)]
    [InlineData(0, "add", -1, -1)]
    [InlineData(int.MaxValue, "add", 1, int.MinValue)]
    [InlineData(7, "set", -42, -42)]
    public void OperationsWorkOnThePlainValue(int plain, string op, int arg, int expected)
    {
        var v = new E2SctInt(Mask, plain);
        switch (op)
        {
            case "shl": v.LeftMove(arg); break;
            case "or": v.OrOp(arg); break;
            case "add": v.Add(arg); break;
            case "set": v.SetVal(arg); break;
        }
        Assert.Equal(expected, v.GetVal());
    }

    [Fact]
    public void AddingAnotherHolderUnmasksEachWithItsOwnMask()
    {
        var trophies = new E2SctInt(Mask, 40);
        // The sum is 49 only if the argument is unmasked with its own mask before the result is
        // masked again with the receiver's.
        trophies.Add(new E2SctInt(OtherMask, 9));
        Assert.Equal(49, trophies.GetVal());
    }
}
