/*
 * Opens the menu scene in a headless game and checks what it makes of state stored beforehand: the
 * rate prompt from two preferences, and the coin label from the player's record. Each test writes
 * its state first and then calls OpenMenu, because the scene reads that state while it starts.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Match;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Menu;

namespace Tamblor.Game.Tests.Shell;

public sealed class MenuStartTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With 8 matches stored and no rating, the prompt shows and the count moves on to 9, so
    /// opening the menu again does not ask twice. A count of 7 or 9 is left alone, and so is 8 once
    /// the game is rated.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false, 1)]
    [InlineData(7, 0, false, 7)]
    [InlineData(8, 0, true, 9)]
    [InlineData(9, 0, false, 9)]
    [InlineData(16, 0, true, 17)]
    [InlineData(8, 1, false, 8)]
    public void The_rate_prompt_shows_every_eighth_match_until_rated_and_counts_past_itself(int? gamesPlayed, int rated, bool shown, int gamesPlayedAfter)
    {
        host.Run(() =>
        {
            // A null count leaves the key unset, as on a first start. The read at the end then
            // falls back to 1, which is the value that case expects.
            if (gamesPlayed is { } played)
            {
                host.Game.Preferences.SetInt(GameGUIController.GamesPlayedKey, played);
            }
            host.Game.Preferences.SetInt(InitMenuScript.GameRatedKey, rated);
        });

        OpenMenu();

        Assert.Equal(shown, RateWindow.ActiveSelf);
        Assert.Equal(gamesPlayedAfter, host.Run(() => host.Game.Preferences.GetInt(GameGUIController.GamesPlayedKey, 1)));
    }

    [Fact]
    public void Rating_remembers_it_and_opens_the_store_page_of_the_product()
    {
        // Eight matches without a rating bring up the prompt, so there is a Rate control to tap.
        host.Run(() => host.Game.Preferences.SetInt(GameGUIController.GamesPlayedKey, 8));
        OpenMenu();

        host.Tap(host.Run(() => host.Game.FindPath(RatePath + "/Card/Rate"))!);

        Assert.False(RateWindow.ActiveSelf);
        Assert.Equal(1, host.Run(() => host.Game.Preferences.GetInt(InitMenuScript.GameRatedKey)));
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + StaticStrings.AndroidPackageName], host.UrlsOpened);
    }

    [Fact]
    public void The_coin_label_shows_the_balance_from_the_first_frame()
    {
        host.Run(() => GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord>
        {
            [MyPlayerData.CoinsKey] = new("250000"),
        }));

        OpenMenu();

        Assert.Equal("250 000", host.Run(() => host.Game.FindPath("MenuCanvas/TopBar/Coins/CoinsText")!.GetComponent<Text>()!.Content));
    }

    private const string RatePath = "MenuCanvas/" + RateWindowBuilder.RootName;

    /// <summary>
    /// The path lookup also finds the window while it is hidden, which lets the tests read
    /// ActiveSelf as false.
    /// </summary>
    private GameObject RateWindow => host.Run(() => host.Game.FindPath(RatePath))!;

    private void OpenMenu()
    {
        host.Run(() =>
        {
            MenuSceneBuilder.Register(host.Game);
            host.Game.Scenes.LoadScene(MenuSceneBuilder.SceneName);
        });
        // The frames let the requested scene load and its components start before a test looks at
        // them.
        host.StepFrames(2);
    }
}
