namespace Tamblor.Game.Rules;

/// <summary>The tables a computer seat's roll is drawn from; each call returns a fresh copy the caller may change.</summary>
public static class DiceTables
{
    /// <summary>For a seat far behind its rival.</summary>
    public static int[] CreateGoodArray() =>
        [3, 2, 5, 3, 1, 4, 5, 6, 3, 2, 4, 5, 1, 2, 4, 5, 6, 3, 1, 4, 5, 6, 2, 4, 5, 6];

    /// <summary>For a seat far ahead of its rival.</summary>
    public static int[] CreateBadArray() =>
        [2, 4, 3, 5, 1, 6, 4, 2, 3, 5, 3, 6, 2, 3, 4, 5, 2, 1, 3, 5, 4];

    /// <summary>For a seat with fewer pawns out than its rival: a six in 12 of 22 entries.</summary>
    public static int[] CreateVeryGoodArray() =>
        [3, 6, 5, 1, 6, 6, 3, 6, 4, 6, 6, 6, 4, 6, 3, 1, 6, 6, 6, 2, 6, 5];

    public static int[] Create(DiceTable table) => table switch
    {
        DiceTable.VeryGood => CreateVeryGoodArray(),
        DiceTable.Good => CreateGoodArray(),
        _ => CreateBadArray(),
    };
}
