/*
 * Spins the fortune wheel in a running client against a test server and checks that the server
 * decides when a spin is free and what the balance is. Each test signs in a guest with a known
 * number of coins, opens the wheel and compares the server's stored coins with the client's record
 * and the labels on screen. One server fixture keeps the default wait between free spins, and the
 * other shortens it so that a free spin comes due during the test. Notifications are captured by a
 * recorder put in place of the platform's service.
 */
using System.Globalization;
using System.Net.Http.Json;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Screens.Wheel;
using Tamblor.Game.Shell;
using Tamblor.Game.Wheel;
using Tamblor.Protocol.Accounts;

namespace Tamblor.EndToEnd.Tests.Wheel;

/// <summary>A wheel whose free spin is due three seconds after the last one.</summary>
public sealed class QuickWheelServerFixture : ServerFixture
{
    /// <summary>
    /// Copies the default settings and replaces one key, so the rest stay as in the base fixture.
    /// The initializer runs before the base constructor, so the value is already there if that
    /// constructor reads it.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        ["Wheel:FreeTurnIntervalSeconds"] = "3",
    };
}

/// <summary>
/// The first test needs the long default interval, as it expects a countdown of nearly eight hours.
/// The free-spin test needs the quick server, where three seconds are enough.
/// </summary>
public sealed class FortuneWheelTests(ServerFixture servers, QuickWheelServerFixture quick)
    : IClassFixture<ServerFixture>, IClassFixture<QuickWheelServerFixture>
{
    /// <summary>
    /// The balance a new guest must show before a test goes on. Expected balances are worked out
    /// from it.
    /// </summary>
    private const int GuestCoins = 5000;
    private const string Window = "MenuCanvas/" + FortuneWheelWindowBuilder.RootName;

    [Fact]
    public async Task A_device_clock_moved_forward_gives_no_free_spin_and_a_paid_spin_pays_its_sector()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = StartSignedIn(server.BaseAddress);
        // As if the device's clock had run a day ahead when the last free spin was stored.
        var dayAgo = DateTime.Now.AddDays(-1).Ticks.ToString(CultureInfo.InvariantCulture);
        // The old time is written to both the player record and the local preferences, so neither
        // copy can supply a newer one.
        client.Run(() =>
        {
            GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.FortuneWheelLastFreeKey] = dayAgo });
            client.Game.Preferences.SetString(FortuneWheelManager.LastFreeTurnTimeKey, dayAgo);
        });

        var wheel = OpenWheel(client);
        // Accepts 07:59:50 to 07:59:59, an eight-hour wait that began less than ten seconds ago. A
        // countdown based on the day-old local time would not show this.
        Assert.Matches(@"^07:59:5\d$", client.Label(Window + "/NextTurnTimerWrapper/NextFreeTurnTimer"));
        Assert.False(client.Run(() => wheel.IsFreeTurnAvailable));
        Assert.False(client.IsShown(Window + "/FreeTurnButton"));
        Assert.NotEqual(dayAgo, client.Preference(FortuneWheelManager.LastFreeTurnTimeKey));

        // The free button is hidden, so the method is called directly to make the request reach
        // the server and be refused there.
        client.Run(wheel.TurnWheelForFree);
        client.WaitUntil(() => client.Label(Window + "/Notice").StartsWith("Your next free spin is due in", StringComparison.Ordinal), "the server's refusal");
        Assert.False(client.Run(() => wheel.IsStarted));
        Assert.Equal(GuestCoins, await StoredCoinsAsync(server, client));

        client.Tap(Window + "/PaidTurnButton/Face");
        client.WaitUntil(() => wheel.IsStarted, "the paid spin");
        client.WaitUntil(() => !wheel.IsStarted, "the wheel to stop", seconds: 10f);
        // IndexOf counts from 0 while SectorAngle is given a number counted from 1, so the first
        // sector is passed as 1.
        var sector = client.Run(() => Array.IndexOf(wheel.Sectors, wheel.FinalSector)) + 1;
        // Reward texts may shorten thousands: "1K" becomes "1000" before parsing, and a text
        // without K is parsed as it stands.
        var prize = int.Parse(client.Run(() => wheel.FinalSector!.RewardValue.Replace("K", "000", StringComparison.Ordinal)), CultureInfo.InvariantCulture);

        // 1800 degrees are five full turns, added to the angle of the sector where the wheel
        // stops.
        Assert.Equal(FortuneWheelManager.SectorAngle(sector, wheel.Sectors.Length) + 1800f, client.Run(() => wheel.Circle!.Rotation));
        // A paid spin costs 300, so a prize of 1000 leaves 5000 - 300 + 1000 = 5700 coins, on the
        // server and in the client's record alike.
        Assert.Equal(GuestCoins - 300 + prize, await StoredCoinsAsync(server, client));
        Assert.Equal(GuestCoins - 300 + prize, client.Record.GetCoins());
        // The counter may reach the new balance later than the record does, so both its value and
        // its label are polled. The label groups thousands with a space, as in "5 700".
        client.WaitUntil(() => wheel.CurrentCoinsAmount == GuestCoins - 300 + prize
            && client.Label(Window + "/Counter/CurrentCoins") == (GuestCoins - 300 + prize).ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' '), "the counter");
        Assert.Equal("+" + prize.ToString(CultureInfo.InvariantCulture), client.Label(Window + "/DeltaCoins"));
        var sounds = client.Run(() => client.Host.SoundsPlayed.ToList());
        Assert.True(sounds.Count(s => s == WheelSounds.Tick.Name) > 10, "The pointer ticked too little: " + string.Join(", ", sounds));
        Assert.Contains(WheelSounds.Prize.Name, sounds);
    }

    [Fact]
    public async Task A_due_free_spin_is_credited_once_restarts_the_countdown_and_reschedules_the_notification()
    {
        var server = await quick.ServerAsync(StoreKind.Sqlite);
        var notifications = new RecordingNotifications();
        // The recorder is handed over with the start of the client, so it is in place before the
        // wheel opens and schedules its reminder.
        using var client = StartSignedIn(server.BaseAddress, game => LocalNotifications.Current = notifications);
        var wheel = OpenWheel(client);
        var opened = notifications.Scheduled.Last();
        Assert.Equal((LocalNotifications.FreeSpinId, TimeSpan.FromSeconds(3)), (opened.Id, opened.Delay));
        Assert.Equal(("Tamblor", "Get your FREE fortune spin!", "app_icon"), (opened.Title, opened.Text, opened.LargeIcon));
        Assert.Equal((new Color(255, 68, 68), true, true, true), (opened.Accent, opened.Sound, opened.Vibration, opened.Lights));

        client.WaitUntil(() => wheel.IsFreeTurnAvailable && client.IsShown(Window + "/FreeTurnButton"), "the free spin");
        Assert.Equal(FortuneWheelManager.ReadyText, client.Label(Window + "/NextTurnTimerWrapper/NextFreeTurnTimer"));
        // Counted just before the tap, so that the one extra entry expected below comes from the
        // spin and not from opening the wheel.
        var scheduledBefore = notifications.Scheduled.Count;
        client.Tap(Window + "/FreeTurnButton/Face");
        client.WaitUntil(() => wheel.IsStarted, "the free spin to turn");
        Assert.False(client.Run(() => wheel.IsFreeTurnAvailable));
        Assert.Equal(scheduledBefore + 1, notifications.Scheduled.Count);
        Assert.All(notifications.Cancelled, id => Assert.Equal(LocalNotifications.FreeSpinId, id));
        // Read while the wheel is still turning. The player record must later hold this same time,
        // so the stamp belongs to the start of the spin and not to its stop.
        var stamp = client.Preference(FortuneWheelManager.LastFreeTurnTimeKey);
        client.WaitUntil(() => !wheel.IsStarted, "the wheel to stop", seconds: 10f);
        var prize = int.Parse(client.Run(() => wheel.FinalSector!.RewardValue.Replace("K", "000", StringComparison.Ordinal)), CultureInfo.InvariantCulture);

        // Nothing is taken off for a free spin, so the balance grows by exactly one prize. A
        // second credit would show here.
        Assert.Equal(GuestCoins + prize, await StoredCoinsAsync(server, client));
        Assert.Equal(GuestCoins + prize, client.Record.GetCoins());
        client.WaitUntil(() => GameManager.Instance.myPlayerData.data![MyPlayerData.FortuneWheelLastFreeKey].Value == stamp, "the record's copy of the free-spin time");

        client.Run(() => client.Game.Preferences.SetInt(StaticStrings.NotificationsKey, SettingsFlags.Off));
        // The window is removed so that the next opening sets up the wheel again, this time with
        // notifications switched off.
        client.Run(() => client.Game.FindPath(Window)!.Destroy());
        var count = notifications.Scheduled.Count;
        OpenWheel(client);
        Assert.Equal(count, notifications.Scheduled.Count);
        Assert.Contains(client.Host.LogLines, l => l.Message == "Notification disabled");
    }

    [Fact]
    public async Task A_spin_whose_answer_never_reached_the_game_shows_in_its_balance_when_the_wheel_opens()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = StartSignedIn(server.BaseAddress);
        // The server took the spin; the game never heard of it.
        using (var spun = await server.SendAsync(HttpMethod.Post, Tamblor.Protocol.Wheel.WheelRoutes.Spins,
            JsonContent.Create(new Tamblor.Protocol.Wheel.SpinRequest(false), Tamblor.Protocol.Wheel.WheelJson.Default.SpinRequest), Ticket(client)))
        {
            Assert.True(spun.IsSuccessStatusCode);
        }
        var stored = await StoredCoinsAsync(server, client);
        // Confirms the starting point: the server has already changed the account while the client
        // still holds its old balance.
        Assert.Equal(GuestCoins, client.Record.GetCoins());

        OpenWheel(client);

        // No further wait is needed, because OpenWheel returns only after the wheel's status has
        // arrived.
        Assert.Equal(stored, client.Record.GetCoins());
        Assert.Equal(stored.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' '), client.Label(Window + "/Counter/CurrentCoins"));
    }

    private static string Ticket(GameClient client) => client.Run(() => ((HttpAccountService)AccountServices.Current!).SessionTicket)!;

    /// <summary>
    /// Returns only when the wheel is ready and the timer has lost its "--:--:--" placeholder, so
    /// callers can read the countdown and balance at once. The menu must be showing, since the
    /// wheel is opened by its entry there.
    /// </summary>
    private static FortuneWheelManager OpenWheel(GameClient client)
    {
        client.Tap("MenuCanvas/" + MenuEntryRow.RootName + "/WheelEntry/Face");
        var wheel = client.Run(() => client.Game.FindPath(Window)!.GetComponent<FortuneWheelManager>()!);
        client.WaitUntil(() => wheel.IsReady && client.Label(Window + "/NextTurnTimerWrapper/NextFreeTurnTimer") != "--:--:--", "the wheel's status");
        return wheel;
    }

    private static GameClient StartSignedIn(Uri server, Action<GameInstance>? installed = null)
    {
        var client = GameClient.Start(server, installed: installed);
        client.SignInAsGuest();
        client.WaitForMenu(record => record.GetCoins() == GuestCoins);
        return client;
    }

    /// <summary>
    /// Asks the server over HTTP with the client's own ticket, so the result does not depend on
    /// what the client has in its record. The client must be signed in, and a missing or
    /// non-numeric coin value fails the test.
    /// </summary>
    private static async Task<int> StoredCoinsAsync(TestServer server, GameClient client)
    {
        using var response = await server.SendAsync(HttpMethod.Get, AccountRoutes.UserData(client.PlayFabId), null, Ticket(client));
        var data = (await response.Content.ReadFromJsonAsync(AccountsJson.Default.UserDataResponse))!.Data;
        return int.Parse(data["Coins"].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Keeps the calls in the order they were made, so the last entry of Scheduled is the newest
    /// reminder. ClearShown leaves no trace.
    /// </summary>
    private sealed class RecordingNotifications : ILocalNotifications
    {
        public List<LocalNotification> Scheduled { get; } = [];

        public List<int> Cancelled { get; } = [];

        public void Schedule(LocalNotification notification) => Scheduled.Add(notification);

        public void CancelPending(int id) => Cancelled.Add(id);

        public void ClearShown()
        {
        }
    }
}
