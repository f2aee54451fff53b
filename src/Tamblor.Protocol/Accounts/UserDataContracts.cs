namespace Tamblor.Protocol.Accounts;

/// <summary>One stored value. Every value is public: any signed-in player may read it.</summary>
public sealed record UserDataRecord(string Value, DateTimeOffset LastUpdated, string Permission = UserDataRecord.PublicPermission)
{
    public const string PublicPermission = "Public";
}

public sealed record UserDataResponse(string AccountId, IReadOnlyDictionary<string, UserDataRecord> Data);

/// <summary>Sets every key of Data to its value; keys not named keep their values.</summary>
public sealed record UpdateUserDataRequest(IReadOnlyDictionary<string, string> Data);

public sealed record UpdateUserDataResponse(int KeysWritten);
