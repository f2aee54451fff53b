using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Protocol.Accounts;

/// <summary>JSON metadata for the account API: camelCase names, absent for null, shared by server and clients.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(CustomIdLoginRequest))]
[JsonSerializable(typeof(EmailLoginRequest))]
[JsonSerializable(typeof(SocialLoginRequest))]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(RecoveryEmailRequest))]
[JsonSerializable(typeof(AccountInfo))]
[JsonSerializable(typeof(LinkSocialRequest))]
[JsonSerializable(typeof(LinkSocialResponse))]
[JsonSerializable(typeof(UpdateDisplayNameRequest))]
[JsonSerializable(typeof(UpdateDisplayNameResponse))]
[JsonSerializable(typeof(UserDataResponse))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UpdateUserDataResponse))]
[JsonSerializable(typeof(CoinChangeRequest))]
[JsonSerializable(typeof(CoinChangeResponse))]
[JsonSerializable(typeof(FriendsResponse))]
[JsonSerializable(typeof(AddFriendRequest))]
[JsonSerializable(typeof(BlockedResponse))]
[JsonSerializable(typeof(BlockRequest))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(SocialTokenRequest))]
[JsonSerializable(typeof(SocialTokenResponse))]
[JsonSerializable(typeof(SocialFriendRequest))]
[JsonSerializable(typeof(SocialUserCreated))]
public sealed partial class AccountsJson : JsonSerializerContext;
