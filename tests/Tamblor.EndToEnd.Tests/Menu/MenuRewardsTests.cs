/*
 * Checks the menu's reward texts and that reopening the menu clears a leftover window from the
 * back button's stack. The test signs in a guest, reads the labels on the button and in its
 * window, then plants a stale stack entry and makes the menu load again.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Shell;

namespace Tamblor.EndToEnd.Tests.Menu;

[Collection(ServerCollection.Name)]
public sealed class MenuRewardsTests(ServerFixture servers)
{
    private const string Window = "MenuCanvas/" + InitMenuScript.DailyRewardWindowName;

    [Fact]
    public async Task The_menu_labels_its_rewards_and_forgets_a_free_coins_window_left_on_the_back_stack()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        Assert.Equal("+250", client.Label($"MenuCanvas/{FreeCoinsButtonBuilder.RootName}/Reward/VideoRewardText"));

        client.Tap($"MenuCanvas/{FreeCoinsButtonBuilder.RootName}");
        Assert.True(client.IsShown(Window));
        Assert.Equal("1 Video = 250 Coins", client.Label(Window + "/Card/Video/RewardDialogText"));
        Assert.Equal("Earn 250 coins", client.Label(Window + "/Card/Invite/InviteReward"));
        Assert.False(client.Run(() => client.Find(Window + "/Card/Video/WatchButton").GetComponent<Tamblor.Engine.UI.Button>()!.Interactable),
            "the watch control takes taps with no video to play");

        client.Tap(Window + "/Card/Close");
        // An entry whose window went without taking it off, as one kept from an earlier menu.
        client.Run(() =>
        {
            // The object is destroyed while its entry stays on the stack, so the entry now points
            // at a window that no longer exists.
            var stale = new Tamblor.Engine.GameObject(client.Game, InitMenuScript.DailyRewardWindowName);
            BackButtonManager.Instance.AddScene(new BackButton(stale));
            stale.Destroy();
        });
        // The scene has the same name before and after the reload, so only a different root object
        // proves that the menu was opened again.
        var oldMenu = client.Find("MenuCanvas");
        client.Run(() => PlayFabManager.instance!.getPlayerDataRequest());
        client.WaitUntil(() => client.Game.FindRoot("MenuCanvas") is { } menu && menu != oldMenu && client.Game.Scenes.ActiveScene == PlayFabManager.MenuScene, "the menu to open again");
        client.Host.Step();
        // Entries are compared by window name, so a leftover of either the real window or the
        // planted one fails the test.
        Assert.DoesNotContain(client.Run(() => BackButtonManager.Instance.backButton.ToList()), e => e.obj.Name == InitMenuScript.DailyRewardWindowName);
    }
}
