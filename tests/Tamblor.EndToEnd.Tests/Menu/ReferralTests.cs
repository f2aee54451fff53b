/*
 * Follows invitations from the share sheet to the people who receive them, with real game clients
 * against a SQLite-backed server. The referral test needs its order: the sharer sees an empty
 * history, the link is taken out of the shared text, a second client starts with that link, and
 * only then is the history opened again. The other tests cover the text and web page of a private
 * room code, and the logged error for a foreign link.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Game.Lobby;
using Tamblor.Game.Shell;

namespace Tamblor.EndToEnd.Tests.Menu;

[Collection(ServerCollection.Name)]
public sealed class ReferralTests(ServerFixture servers)
{
    private const string Rewards = "MenuCanvas/RewardsHistoryPanel";
    private const string FirstLine = Rewards + "/Card/ListFrame/Viewport/Content/Line0/Label";
    private const string Sheet = "MenuCanvas/ShareSheet";

    [Fact]
    public async Task A_friend_started_with_a_shared_link_credits_the_sharer_whose_rewards_then_list_it()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var sharer = GameClient.Start(server.BaseAddress);
        sharer.SignInAsGuest();

        OpenRewards(sharer);
        sharer.WaitUntil(() => sharer.IsShown(FirstLine), "the first history line");
        Assert.Equal(RewardsHistoryPanel.EmptyLine, sharer.Label(FirstLine));

        sharer.Tap(Rewards + "/Card/InviteButton");
        sharer.WaitUntil(() => sharer.IsShown(Sheet), "the share sheet");
        var text = sharer.Label(Sheet + "/Card/TextBox/Text");
        var link = ShareSheet.LinkIn(text);
        // The text must carry the test server's own address, because the friend below is started
        // with the link found in it.
        Assert.StartsWith(ReferralInvite.InviteText + " " + server.BaseAddress, text, StringComparison.Ordinal);
        Assert.Equal("Invite a friend", sharer.Label(Sheet + "/Card/Header/Title"));
        sharer.Tap(Sheet + "/Card/OpenLinkButton");
        Assert.Equal([link!], sharer.Host.UrlsOpened);
        Assert.Equal(ShareSheet.OpeningFeedback, sharer.Label(Sheet + "/Card/Feedback"));
        sharer.Tap(Sheet + "/Card/CloseButton");
        Assert.False(sharer.IsShown(Sheet));

        using var friend = GameClient.Start(server.BaseAddress, link: link);
        friend.SignInAsGuest();
        // Signing in does not wait for the deep link to be resolved, so the log is polled. First
        // on the next line would throw if no matching line had arrived.
        friend.WaitUntil(() => friend.Host.LogLines.Any(l => l.Message.Contains(BranchManager.ParamsPrefix, StringComparison.Ordinal)), "the deep-link parameters");
        var parameters = friend.Host.LogLines.First(l => l.Message.Contains(BranchManager.ParamsPrefix, StringComparison.Ordinal)).Message;
        Assert.Contains("\"~feature\":\"referral\"", parameters, StringComparison.Ordinal);
        Assert.Contains("\"+referral_credited\":true", parameters, StringComparison.Ordinal);

        // Shown again, the panel asks again and rebuilds its lines.
        sharer.Tap(Rewards + "/Card/Close");
        Assert.False(sharer.IsShown(FirstLine));
        OpenRewards(sharer);
        // The reopened panel may still show the empty line or none at all, so the wait asks for a
        // visible line with different text before reading it.
        sharer.WaitUntil(() => sharer.IsShown(FirstLine) && sharer.Label(FirstLine) != RewardsHistoryPanel.EmptyLine, "the credit line");
        var line = sharer.Label(FirstLine);
        Assert.StartsWith("type = 0  id = ", line, StringComparison.Ordinal);
        Assert.Contains("  bucket = default  amount = 1  date = ", line, StringComparison.Ordinal);
        Assert.EndsWith($"   name = referral     referrer = {sharer.PlayFabId}     referree = {friend.PlayFabId}", line, StringComparison.Ordinal);
        // A single child shows that the credit replaced the empty line and that reopening did not
        // append to the earlier lines.
        Assert.Equal(1, sharer.Run(() => sharer.Game.FindPath(Rewards + "/Card/ListFrame/Viewport/Content")!.ChildCount));
    }

    [Fact]
    public async Task Sharing_a_room_code_shares_the_invitation_text_with_a_link_whose_page_names_the_code()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();

        client.Run(() => PrivateCodeShare.Share("04718263", client.Find("MenuCanvas").GetComponent<NativeShare>()!));

        client.WaitUntil(() => client.IsShown(Sheet), "the share sheet");
        var text = client.Label(Sheet + "/Card/TextBox/Text");
        var link = ShareSheet.LinkIn(text)!;
        Assert.Equal("Join me in Tamblor. My PRIVATE ROOM CODE is: 04718263\n\nDownload Tamblor from: " + link, text);
        Assert.Equal(PrivateCodeShare.ChooserTitle, client.Label(Sheet + "/Card/Header/Title"));
        var page = await server.Http.GetStringAsync(link);
        Assert.Contains("04718263", page, StringComparison.Ordinal);
        // The page is HTML with its apostrophes written as character references, so the
        // description is encoded the same way before the comparison.
        Assert.Contains(PrivateCodeShare.Description.Replace("'", "&#x27;", StringComparison.Ordinal), page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_link_that_is_not_ours_is_logged_as_the_session_error()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress, link: "https://example.com/elsewhere");
        client.SignInAsGuest();

        // The error is awaited first. Checking for missing parameters before the link had been
        // handled would pass without proving anything.
        client.WaitUntil(() => client.Host.LogLines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith(BranchManager.ErrorPrefix, StringComparison.Ordinal)), "the deep-link error");
        Assert.DoesNotContain(client.Host.LogLines, l => l.Message.Contains(BranchManager.ParamsPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns once the panel is visible, which can be before its history lines exist, so callers
    /// that read a line wait for it themselves.
    /// </summary>
    private static void OpenRewards(GameClient client)
    {
        client.Tap(LoginPaths.MenuSettingsButton);
        client.Tap(LoginPaths.SettingsWindow + "/Card/RewardsButton");
        Assert.True(client.IsShown(Rewards));
    }
}
