using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Ads;
using Tamblor.Game.Platform.DeepLinks;
using Tamblor.Game.Platform.Purchasing;
using Tamblor.Game.Platform.Replays;
using Tamblor.Game.Platform.Statistics;
using Tamblor.Game.Platform.Wheel;
using Tamblor.Game.Platform.Facebook;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Login;
using Tamblor.Game.Screens;

namespace Tamblor.EndToEnd.Tests.Infrastructure;

/// <summary>
/// One complete game instance on the headless host with the real clock, its own preferences folder and the real
/// account client against a server address. Starting a second one on the same folder is the next start of the
/// same installation.
/// </summary>
public sealed class GameClient : IDisposable
{
    public const float Timeout = 20f;

    private readonly bool ownsFolder;

    private GameClient(HeadlessHost host, bool ownsFolder)
    {
        Host = host;
        this.ownsFolder = ownsFolder;
    }

    public HeadlessHost Host { get; }

    public GameInstance Game => Host.Game;

    public string Folder => Host.PreferencesFolder;

    /// <summary>
    /// Starts the game at its start scene, talking to <paramref name="server"/>; <paramref name="installed"/> may
    /// replace the installed account pieces before the scene opens.
    /// </summary>
    public static GameClient Start(Uri server, string? folder = null, Uri? probe = null, Action<GameInstance>? prepare = null, Action<GameInstance>? installed = null, string? link = null)
    {
        var ownsFolder = folder is null;
        folder ??= Directory.CreateTempSubdirectory("tamblor-e2e-client-").FullName;
        var host = new HeadlessHost(new HeadlessOptions { Name = "client-" + Path.GetFileName(folder), PreferencesFolder = folder, RealTime = true });
        var client = new GameClient(host, ownsFolder);
        host.Run(() =>
        {
            prepare?.Invoke(host.Game);
            AccountClientSetup.Install(host.Game, server, probe);
            DeepLinkServices.Install(host.Game, server, link);
            PurchaseServices.Install(host.Game, server);
            WheelServices.Install(host.Game, server);
            StatisticsServices.Install(host.Game, server);
            ReplayServices.Install(host.Game, server);
            installed?.Invoke(host.Game);
            GameScenes.RegisterAll(host.Game);
            host.Game.Scenes.LoadScene(LoginSceneBuilder.SceneName);
        });
        host.Step();
        return client;
    }

    public T Run<T>(Func<T> action) => Host.Run(action);

    public void Run(Action action) => Host.Run(action);

    /// <summary>Steps the loop until the condition holds; fails the test after <paramref name="seconds"/>.</summary>
    public void WaitUntil(Func<bool> condition, string what, float seconds = Timeout)
    {
        if (!Host.RunUntil(condition, Patience.Seconds(seconds)))
        {
            var errors = string.Join("\n", Host.LogLines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message));
            Assert.Fail($"Timed out after {Patience.Seconds(seconds)} s waiting for {what}. Warnings and errors:\n{errors}");
        }
    }

    public GameObject Find(string path) =>
        Run(() => Game.FindPath(path)) ?? throw new InvalidOperationException($"No object at {path}.");

    public bool IsShown(string path) => Run(() => Game.FindPath(path)?.ActiveInHierarchy == true);

    public void Tap(string path)
    {
        var target = Find(path);
        Assert.True(Run(() => target.ActiveInHierarchy), $"{path} is not shown, so it cannot be tapped.");
        Host.Tap(target);
    }

    /// <summary>Taps a field and types into it, as a player would.</summary>
    public void TypeInto(string path, string text)
    {
        Tap(path);
        Assert.True(Run(() => Find(path).GetComponent<InputField>()!.IsFocused), $"{path} did not take the focus.");
        Host.Type(text);
        Assert.Equal(text, Run(() => Find(path).GetComponent<InputField>()!.Text));
    }

    public string Label(string path) => Run(() => Find(path).GetComponent<Text>()!.Content);

    public string? ActiveScene => Run(() => Game.Scenes.ActiveScene);

    public MyPlayerData Record => Run(() => GameManager.Instance.myPlayerData);

    public string PlayFabId => Run(() => PlayFabManager.instance!.PlayFabId);

    public string Preference(string key) => Run(() => Game.Preferences.GetString(key));

    public bool HasPreference(string key) => Run(() => Game.Preferences.HasKey(key));

    /// <summary>The keys of the preferences file as written to disk.</summary>
    public IReadOnlyList<string> PreferenceFileKeys()
    {
        var path = Run(() => Game.Preferences.FilePath);
        if (!File.Exists(path))
        {
            return [];
        }
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return [.. document.RootElement.EnumerateObject().Select(p => p.Name)];
    }

    /// <summary>Waits for the menu with the signed-in player's loaded record.</summary>
    public void WaitForMenu(Func<MyPlayerData, bool>? recordReady = null, string what = "the menu")
    {
        WaitUntil(() => Game.Scenes.ActiveScene == PlayFabManager.MenuScene && GameManager.Instance.playerName is { IsDestroyed: false }
            && GameManager.Instance.myPlayerData.IsLoaded
            && (recordReady?.Invoke(GameManager.Instance.myPlayerData) ?? true), what);
    }

    /// <summary>Signs in at the open Facebook dialog with the stand-in's account.</summary>
    public void FacebookDialogLogin(string email, string password, string name, string dialog = LoginPaths.FacebookDialog)
    {
        WaitUntil(() => Game.FindPath(dialog)?.ActiveInHierarchy == true, "the Facebook dialog");
        TypeInto(dialog + "/Card/FbEmail", email);
        TypeInto(dialog + "/Card/FbPassword", password);
        TypeInto(dialog + "/Card/FbName", name);
        Tap(dialog + "/Card/FbLogIn");
    }

    public void SignInAsGuest()
    {
        WaitUntil(() => Game.FindPath(LoginPaths.GuestButton)?.ActiveInHierarchy == true, "the login screen");
        Tap(LoginPaths.GuestButton);
        WaitForMenu(r => r.GetPlayerName().StartsWith("Guest", StringComparison.Ordinal), "the new guest's menu");
    }

    /// <summary>Signs out from the menu: the menu's button, then the confirmation.</summary>
    public void SignOut()
    {
        Tap(LoginPaths.SignOut);
        Tap(LoginPaths.ConfirmSignOut);
    }

    public void Dispose()
    {
        Run(() =>
        {
            (AccountServices.Current as IDisposable)?.Dispose();
            (FacebookClients.Current as IDisposable)?.Dispose();
            (PurchaseServices.Current as IDisposable)?.Dispose();
            (AdServices.Current as IDisposable)?.Dispose();
        });
        Host.Dispose();
        if (ownsFolder && Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
