using Tamblor.Engine;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match.Chat;

/// <summary>
/// The small menu's check as it opens: offline, with only computers, or when the opponent is a friend already,
/// the add-friend entry goes and the panel shrinks to its short height.
/// </summary>
public sealed class CheckIfPlayerIsFriend : Component
{
    public const float FullHeight = 390f;
    public const float ShortHeight = 260f;

    public GameObject? AddFriendButton;
    public GameObject? mainObject;

    protected override void Start()
    {
        var manager = GameManager.Instance;
        manager.friendButtonMenu = this;
        if (SmallMenuOpponent.Of(manager) is not { } opponent)
        {
            HideAddFriend();
            return;
        }
        if (AccountServices.Current is not { } service)
        {
            return;
        }
        service.GetFriendsList(
            friends =>
            {
                if (!GameObject.IsDestroyed && friends.Any(f => f.PlayFabId == opponent))
                {
                    HideAddFriend();
                }
            },
            error => Game.Log.Warning($"The friends list for the small menu did not load: {error}"));
    }

    public void HideAddFriend()
    {
        AddFriendButton?.SetActive(false);
        if (mainObject is not null && mainObject.Size.Y != ShortHeight)
        {
            // The panel hangs from its top edge, so it shrinks upwards.
            var shrink = mainObject.Size.Y - ShortHeight;
            mainObject.Size = mainObject.Size with { Y = ShortHeight };
            mainObject.LocalPosition -= new System.Numerics.Vector2(0f, shrink / 2f);
        }
    }
}
