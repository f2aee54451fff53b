namespace Tamblor.Game.Match;

/// <summary>What the first and second places win, by the number of seats at the table and its entry fee.</summary>
public static class PrizeTable
{
    public static (int First, int Second) For(int seats, int fee) => seats switch
    {
        2 => (checked(2 * fee), 0),
        3 => (checked(2 * fee), fee),
        4 => (checked(3 * fee), fee),
        _ => (fee, 0),
    };
}
