namespace Tamblor.Protocol.Accounts;

/// <summary>
/// A friend of the signed-in player. IsExplicitFriend is true for friends added through the account API;
/// social friends who play come with their SocialId and SocialName.
/// </summary>
public sealed record FriendInfo(string AccountId, string? DisplayName, bool IsExplicitFriend, string? SocialId, string? SocialName);

public sealed record FriendsResponse(IReadOnlyList<FriendInfo> Friends);

public sealed record AddFriendRequest(string FriendAccountId);
