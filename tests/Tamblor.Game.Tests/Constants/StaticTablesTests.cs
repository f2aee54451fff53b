/*
 * Pins the game's constant tables and strings to exact values and checks how `DeploymentSettings`
 * validates and loads. Changing a constant means changing the expected value here as well. The
 * settings tests cover the form of the values and the order of sources, where the environment wins
 * over the file.
 */
using Tamblor.Game.Constants;

namespace Tamblor.Game.Tests.Constants;

public class StaticTablesTests
{
    [Fact]
    public void Entry_fees_and_their_labels_line_up()
    {
        // Fees and labels are parallel arrays matched by index, so an entry added to one needs its
        // partner at the same place in the other.
        Assert.Equal([500, 2000, 10000, 50000, 250000, 1000000, 2000000, 5000000], StaticStrings.bidValues);
        Assert.Equal(["500", "2000", "10k", "50k", "250k", "1M", "2M", "5M"], StaticStrings.bidValuesStrings);
    }

    [Fact]
    public void Chat_packs_names_prices_and_emoji_prices_have_their_counts()
    {
        Assert.Equal(6, StaticStrings.chatNames.Length);
        Assert.Equal(6, StaticStrings.chatPrices.Length);
        Assert.Equal(6, StaticStrings.chatMessagesExtended.Length);
        // Names, prices and messages describe the same six packs, and each pack holds six
        // messages.
        Assert.All(StaticStrings.chatMessagesExtended, pack => Assert.Equal(6, pack.Length));
        Assert.Equal(5, StaticStrings.emojisPrices.Length);
        Assert.Equal(18, StaticStrings.chatMessages.Length);
        Assert.Equal(":|", StaticStrings.chatMessagesExtended[1][5]);
        Assert.Equal(";D", StaticStrings.chatMessagesExtended[1][3]);
        Assert.Equal("Nice move", StaticStrings.chatMessages[^1]);
        // Together with the length check below, this rules out duplicate names.
        Assert.Equal(24, StaticStrings.dummyNames.Distinct().Count());
        Assert.Equal(24, StaticStrings.dummyNames.Length);
    }

    [Fact]
    public void Settings_keys_and_texts_keep_their_exact_form()
    {
        // The spelling of the keys is part of the check, so tidying "Requestes" in a value fails
        // here.
        Assert.Equal(
            ["EnableSounds", "EnableVibrations", "EnableNotifications", "EnableFriendsRequestes", "EnablePrivateRoomRequestes", "ChatSpeaker", "Microphone"],
            [StaticStrings.SoundsKey, StaticStrings.VibrationsKey, StaticStrings.NotificationsKey, StaticStrings.FriendsRequestesKey, StaticStrings.PrivateRoomKey, StaticStrings.ChatSpeaker, StaticStrings.Microphone]);
        Assert.Equal("I'm playing Tamblor!. Available on Android and iOS.", StaticStrings.facebookShareLinkTitle);
        Assert.Contains(":-)", StaticStrings.ShareScreenShotText, StringComparison.Ordinal);
        Assert.Equal((5000, 20000, 15000, 250, 250, 50), (StaticStrings.initCoinsCountGuest, StaticStrings.initCoinsCountFacebook,
            StaticStrings.CoinsForLinkToFacebook, StaticStrings.rewardForVideoAd, StaticStrings.rewardCoinsForFriendInvite, StaticStrings.rewardCoinsForShareViaFacebook));
        Assert.Equal((10f, 60f, 300f), (StaticStrings.WaitTimeUntilStartWithBots, StaticStrings.photonDisconnectTimeout, StaticStrings.photonDisconnectTimeoutLong));
        Assert.Equal("/Ludo/OrvantaTornament/Check_reward.php", GameConstant.reward);
        Assert.Equal("fazool", GameConstant.chechk_tuornament);
    }

    [Fact]
    public void Deployment_settings_of_the_wrong_form_are_refused_by_name()
    {
        var good = new DeploymentSettings { AddCoinsHackString = "tamblor:coinsx" };
        // The other settings are left unset, which is valid: a setting is checked for form only
        // when it has a value.
        Assert.Empty(good.Validate());
        var bad = new DeploymentSettings
        {
            AndroidPackageName = "tamblor",
            TitleId = "7B1E",
            VoiceAppId = "3F9C2A7E5D8B41C6A0E7F2D9B4C1A856",
            ChatAppId = "not-a-guid",
            TournamentBaseUrl = "https://example.test/Ludo/",
            AddCoinsHackString = "open:sesame!!",
        };
        var problems = bad.Validate();
        Assert.Equal(6, problems.Count);
        // A problem may name the setting but must not repeat the secret's value, since such
        // messages can end up in logs.
        Assert.DoesNotContain(problems, p => p.Contains("sesame", StringComparison.Ordinal));
    }

    [Fact]
    public void Deployment_settings_come_from_the_file_and_then_the_environment()
    {
        // The random name keeps parallel runs from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"tamblor-deploy-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """{ "TitleId": "ABCDE", "TournamentBaseUrl": "https://tournament.example.test" }""");
        try
        {
            var env = new Dictionary<string, string?> { [DeploymentSettings.FileVariable] = file, ["TAMBLOR_TITLE_ID"] = "12345" };
            // Variables come through a lookup function, so the test uses a dictionary and leaves
            // the real process environment alone.
            var settings = DeploymentSettings.Load(k => env.GetValueOrDefault(k));
            // The file says "ABCDE", but the variable overrides it. The base URL has no variable
            // and keeps the file's value, and a setting found in neither stays null.
            Assert.Equal("12345", settings.TitleId);
            Assert.Equal("https://tournament.example.test", settings.TournamentBaseUrl);
            Assert.Null(settings.AddCoinsHackString);
            env["TAMBLOR_CHAT_APP_ID"] = "x";
            // `Load` validates what it has merged, so a malformed value from the environment makes
            // it throw.
            Assert.Throws<InvalidDataException>(() => DeploymentSettings.Load(k => env.GetValueOrDefault(k)));
        }
        finally
        {
            // Runs even when an assertion fails, so no file is left behind.
            File.Delete(file);
        }
    }
}
