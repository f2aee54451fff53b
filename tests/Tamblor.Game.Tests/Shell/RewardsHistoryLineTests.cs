using System.Text.Json.Nodes;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tests.Shell;

public sealed class RewardsHistoryLineTests
{
    public static TheoryData<string, string> Entries => new()
    {
        {
            """{"transaction":{"type":0,"id":"4f1c","bucket":"default","amount":1,"date":"2026-12-24T20:00:00.000Z"},"event":{"name":"referral","metadata":{"ip":"10.0.0.7"}},"referrer":"A1","referree":"B2"}""",
            "type = 0  id = 4f1c  bucket = default  amount = 1  date = 2026-12-24T20:00:00.000Z     name = referral  ip = 10.0.0.7     referrer = A1     referree = B2"
        },
        // Empty and null members of a transaction are left out; the other parts are empty when absent.
        {
            """{"transaction":{"type":2,"id":"","bucket":null,"amount":-5}}""",
            "type = 2  amount = -5         "
        },
        {
            """{"transaction":{"id":"x"},"referree":"B2"}""",
            "  id = x           referree = B2"
        },
        // An event name and an ip are shown when present, even when empty; an event without metadata shows no ip.
        {
            """{"event":{"name":"install","metadata":{"ip":""}},"referrer":"A1"}""",
            "     name = install  ip =      referrer = A1   "
        },
        {
            """{"event":{"metadata":{"country":"DE"}}}""",
            "         "
        },
        {
            """{"event":{"name":"install"},"referrer":7}""",
            "     name = install     referrer = 7   "
        },
        {
            "{}",
            "         "
        },
    };

    [Theory, MemberData(nameof(Entries))]
    public void A_history_entry_becomes_its_line(string entry, string line) =>
        Assert.Equal(line, RewardsHistoryPanel.FormatLine((JsonObject)JsonNode.Parse(entry)!));
}
