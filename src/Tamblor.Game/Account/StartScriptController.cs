using System.Diagnostics;
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>
/// The start scene's first screen: the splash when a sign-in kind is remembered (the automatic sign-in follows
/// once the server is ready), otherwise the login screen at once; its sign-in flows wait for the server
/// themselves. Labels the login buttons with their starting coins.
/// </summary>
public sealed class StartScriptController : Component
{
    private FacebookManager? facebookManager;
    private bool remembered;
    private bool chosen;

    protected override void Start()
    {
        facebookManager = FacebookManager.instance;
        if (facebookManager is null)
        {
            Game.Log.Error("The start scene has no FacebookManager.");
            Enabled = false;
            return;
        }
        var screen = facebookManager.screen;
        screen?.ShowStartingCoins(StaticStrings.initCoinsCountFacebook, StaticStrings.initCoinsCountGuest);
        remembered = Game.Preferences.HasKey(LoggedTypes.Key);
        if (remembered)
        {
            screen?.ShowSplash();
        }
        else
        {
            screen?.ShowLogin();
        }
        if (!remembered)
        {
            LogShownAfterStart();
        }
        Update();
    }

    protected override void Update()
    {
        if (chosen || facebookManager is null || (remembered && !ServerReadiness.IsReady))
        {
            return;
        }
        chosen = true;
        Enabled = false;
        if (remembered && ServerReadiness.Current is { IsFaulted: true } failed)
        {
            Game.Log.Error($"The server did not become ready: {failed.Exception?.GetBaseException().Message}");
        }
        facebookManager.OnStartScene();
    }

    private void LogShownAfterStart()
    {
        using var process = Process.GetCurrentProcess();
        var since = DateTime.Now - process.StartTime;
        Game.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Login screen shown {since.TotalMilliseconds:F0} ms after process start (server ready: {ServerReadiness.IsReady})."));
    }
}
