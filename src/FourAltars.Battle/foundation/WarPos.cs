namespace FourAltars.Foundation;

/// <summary>One cell of the battle grid, or a direction between two cells.</summary>
public struct WarPos : IEquatable<WarPos>
{
    public int Row;
    public int Col;

    public WarPos(int row, int col)
    {
        Row = row;
        Col = col;
    }

    /// <summary>Plane vector: x = Col, y = -Row (grid-up is plane +y).</summary>
    public readonly (float x, float y) ConvertToVector2() => (Col, -Row);

    /// <summary>Quarter turn clockwise on screen: up becomes right, right becomes down.</summary>
    public void TurnRight90()
    {
        int row = Row;
        Row = Col;
        Col = -row;
    }

    public readonly bool Equals(WarPos other) => Row == other.Row && Col == other.Col;

    public override readonly bool Equals(object? obj) => obj is WarPos other && Equals(other);

    public override readonly int GetHashCode() => Col | (Row << 16);

    public override readonly string ToString() => $"({Row},{Col})";

    public static WarPos operator +(WarPos a, WarPos b) => new(unchecked(a.Row + b.Row), unchecked(a.Col + b.Col));

    public static WarPos operator -(WarPos a, WarPos b) => new(unchecked(a.Row - b.Row), unchecked(a.Col - b.Col));

    public static WarPos operator /(WarPos a, int n) => new(a.Row / n, a.Col / n);

    public static bool operator ==(WarPos a, WarPos b) => a.Equals(b);

    public static bool operator !=(WarPos a, WarPos b) => !a.Equals(b);
}
