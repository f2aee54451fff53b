/*
 * Runs MatchTable.FromKey over a list of room table keys and checks the variant and seat count it
 * reads from each, or that it gives null for a key it cannot read.
 */
using Tamblor.Server.Statistics;

namespace Tamblor.Server.Tests.Statistics;

public sealed class MatchTableTests
{
    public static TheoryData<string?, string?, int?> Keys => new()
    {
        { "ClassicTwoPlayer500", "Classic", 2 },
        { "QuickFourPlayer5000000", "Quick", 4 },
        { "MasterFourPlayer", "Master", 4 },
        // A private table names the variant alone; its seats are whoever started.
        { "Master", "Master", null },
        { "ClassicTwoPlayer5x0", null, null },
        { "TwoPlayer500", null, null },
        { "Classic Two", null, null },
        { "Clássico", null, null },
        { "AVariantNameFarTooLongToBeOne", null, null },
        { "", null, null },
        { null, null, null },
    };

    [Theory, MemberData(nameof(Keys))]
    public void A_rooms_table_key_gives_its_variant_and_seats_or_keeps_no_results(string? key, string? variant, int? seats)
    {
        var table = MatchTable.FromKey(key);
        // The null-conditional reads turn a null table into (null, null), so refused keys share
        // one assertion with "Master", which keeps its variant and has null only for seats.
        Assert.Equal((variant, seats), (table?.Variant, table?.Seats));
    }
}
