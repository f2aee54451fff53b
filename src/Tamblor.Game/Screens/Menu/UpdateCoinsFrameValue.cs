using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Screens.Menu;

/// <summary>
/// A coin label that follows the balance, refreshed every 0.2 s, digits grouped in threes with spaces. It shows the
/// balance as soon as it starts, so a screen never opens with a moment of "0".
/// </summary>
public sealed class UpdateCoinsFrameValue : Component
{
    public const float RefreshSeconds = 0.2f;

    /// <summary>The balance last shown.</summary>
    public int currentValue;

    public Text? text;

    /// <summary>"0" for nothing, otherwise the pattern "0,0" with spaces for commas: 5 shows as 05, 1234567 as 1 234 567.</summary>
    public static string Format(int coins) =>
        coins == 0 ? "0" : coins.ToString("0,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    protected override void Start()
    {
        text ??= GameObject.GetComponent<Text>();
        if (text is not null && text.Content.Length == 0)
        {
            text.Content = Format(currentValue);
        }
        Refresh();
        InvokeRepeating(Refresh, RefreshSeconds, RefreshSeconds);
    }

    private void Refresh()
    {
        var coins = GameManager.Instance.myPlayerData.GetCoins();
        if (coins == currentValue || text is null)
        {
            return;
        }
        currentValue = coins;
        text.Content = Format(coins);
    }
}
