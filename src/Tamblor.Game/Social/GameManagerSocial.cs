using System.Runtime.CompilerServices;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Social;

/// <summary>The friends list's part of the match record: the friends screen while the menu that holds it exists.</summary>
public static class GameManagerSocial
{
    private static readonly ConditionalWeakTable<GameManager, Fields> attached = [];

    extension(GameManager manager)
    {
        /// <summary>The friends list screen; absent once the menu scene is gone.</summary>
        public FacebookFriendsMenu? facebookFriendsMenu
        {
            get => Of(manager).menu is { IsDestroyed: false } menu ? menu : null;
            set => Of(manager).menu = value;
        }
    }

    private static Fields Of(GameManager manager) => attached.GetValue(manager, _ => new Fields());

    private sealed class Fields
    {
        public FacebookFriendsMenu? menu;
    }
}
