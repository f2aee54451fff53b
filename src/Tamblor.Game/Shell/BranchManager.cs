using System.Text.Encodings.Web;
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Game.Platform.DeepLinks;

namespace Tamblor.Game.Shell;

/// <summary>
/// Starts the deep-link session once per game instance, from the first screen that holds it: the link the game
/// was opened with is read and its maker credited for a new account. The game does nothing else with the link.
/// </summary>
public sealed class BranchManager : Component
{
    public const string ErrorPrefix = "Error : ";
    public const string ParamsPrefix = "Deeplink params : ";

    // Readable in the log: "+clicked_branch_link", not "\u002Bclicked_branch_link".
    private static readonly JsonSerializerOptions LogJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private sealed class Started;

    private static readonly InstanceLocal<Started> started = new();

    protected override void Start()
    {
        if (started.ValueOrNull is not null)
        {
            return;
        }
        if (DeepLinkServices.Current is not { } service)
        {
            Game.Log.Warning("Deep links: no deep-link service");
            return;
        }
        started.ValueOrNull = new Started();
        var log = Game.Log;
        service.InitSession((parameters, error) =>
        {
            if (error is not null)
            {
                log.Error(ErrorPrefix + error);
                return;
            }
            if (parameters?["+clicked_branch_link"]?.GetValue<bool>() == true)
            {
                log.Info(ParamsPrefix + parameters.ToJsonString(LogJson));
            }
        });
    }
}
