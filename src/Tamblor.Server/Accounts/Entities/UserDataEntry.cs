/*
 * One key of a player's record, stored as a row of user_data.
 */
namespace Tamblor.Server.Accounts.Entities;

internal sealed class UserDataEntry
{
    public required string AccountId { get; set; }
    public required string Key { get; set; }
    public required string Value { get; set; }
    public DateTime UpdatedAt { get; set; }
}
