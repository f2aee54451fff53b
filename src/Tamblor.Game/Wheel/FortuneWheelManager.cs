using System.Collections;
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform.Wheel;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;
using Tamblor.Protocol.Wheel;

namespace Tamblor.Game.Wheel;

/// <summary>
/// The fortune wheel window: a free spin whenever the interval since the last one has passed, paid spins at
/// <see cref="TurnCost"/>, the countdown to the next free spin and its notification. The server runs the wheel:
/// its clock says when a free spin is due and it draws and credits each spin, so the window is configured from
/// the server's answer and a spin turns once the server has drawn it.
/// </summary>
public sealed class FortuneWheelManager : Component
{
    public const string LastFreeTurnTimeKey = "LastFreeTurnTimeTicks";
    public const string ReadyText = "Ready!";
    public const float SpinSeconds = 4f;

    public static readonly Color NotificationAccent = new(255, 68, 68, 255);

    public GameObject? FreeTurnIndicator;
    public Text? timeToFreeText;
    public GameObject? TimeToFreeTurnIndicator;
    public Button? PaidTurnButton;
    public Button? FreeTurnButton;
    public GameObject? Circle;
    public Text? DeltaCoinsText;
    public Text? CurrentCoinsText;
    public GameObject? NextTurnTimerWrapper;
    public Text? NextFreeTurnTimerText;
    public int TurnCost = 300;
    private bool _isStarted;
    public FortuneWheelSector[] Sectors = [];
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    private int _currentCoinsAmount = 1000;
    private int _previousCoinsAmount;
    public int TimerMaxHours;
    public int TimerMaxMinutes;
    public int TimerMaxSeconds = 10;
    private int _timerRemainingHours;
    private int _timerRemainingMinutes;
    private int _timerRemainingSeconds;
    private DateTime _nextFreeTurnTime;
    public bool IsPaidTurnEnabled = true;
    public bool IsFreeTurnEnabled = true;
    private bool _isFreeTurnAvailable;
    private FortuneWheelSector? _finalSector;

    /// <summary>A line under the wheel for what the server said: why a spin was refused, or that it cannot be reached.</summary>
    public Text? NoticeText;

    /// <summary>Shown while the window waits for the server.</summary>
    public GameObject? WaitingIndicator;

    /// <summary>Raised when the server's answer has configured the sectors, so their art can be drawn.</summary>
    public event Action<FortuneWheelManager>? Configured;

    private WheelClock? clock;
    private bool awaitingSpin;
    private Coroutine? counter;
    private int countdownShown = -1;

    public bool IsStarted => _isStarted;

    public bool IsFreeTurnAvailable => _isFreeTurnAvailable;

    /// <summary>The server has answered: the window knows its sectors and the time.</summary>
    public bool IsReady => clock is not null;

    /// <summary>The sector the running or last spin stopped on.</summary>
    public FortuneWheelSector? FinalSector => _finalSector;

    public int CurrentCoinsAmount => _currentCoinsAmount;

    /// <summary>Now, by the server's clock, in local time.</summary>
    public DateTime Now => clock?.Now(Time.UnscaledTimeAsDouble) ?? DateTime.Now;

    private static PreferenceStore Preferences => GameInstance.Require().Preferences;

    protected override void Awake()
    {
        Game.Log.Info("Fortune wheel awake");
        var record = GameManager.Instance.myPlayerData;
        Preferences.SetString(LastFreeTurnTimeKey, record.GetLastFortuneTime());
        // The wheel's counter starts at the player's balance and then follows the wheel's own changes.
        _currentCoinsAmount = Math.Max(0, record.GetCoins());
        _previousCoinsAmount = _currentCoinsAmount;
        ShowCoins(_currentCoinsAmount);
        ShowSectorLabels();
        if (!IsFreeTurnEnabled)
        {
            NextTurnTimerWrapper?.SetActive(false);
        }
        RequestStatus();
    }

    protected override void OnEnable() => DeltaCoinsText?.GameObject.SetActive(false);

    protected override void Update()
    {
        if (clock is null)
        {
            return;
        }
        ShowTurnButtons();
        if (IsFreeTurnEnabled)
        {
            UpdateFreeTurnTimer();
        }
        if (_isStarted)
        {
            AdvanceSpin();
        }
    }

    /// <summary>The spin control: a free spin when one is due, otherwise a paid one when enabled and affordable.</summary>
    public void TurnWheelButtonClick()
    {
        if (_isStarted || awaitingSpin || clock is null)
        {
            return;
        }
        if (_isFreeTurnAvailable)
        {
            TurnWheel(true);
        }
        else if (IsPaidTurnEnabled && GameManager.Instance.myPlayerData.GetCoins() >= TurnCost)
        {
            TurnWheel(false);
        }
    }

    public void TurnWheelForFree() => TurnWheel(true);

    public void TurnWheelForCoins() => TurnWheel(false);

    /// <summary>Asks the server for the spin; the wheel turns to the sector it drew.</summary>
    public void TurnWheel(bool isFree)
    {
        Game.Log.Info("turn wheel");
        _currentLerpRotationTime = 0f;
        if (WheelServices.Current is not { } service)
        {
            Notice("The wheel needs the game's server.");
            return;
        }
        awaitingSpin = true;
        WaitingIndicator?.SetActive(true);
        Notice("");
        var record = GameManager.Instance.myPlayerData;
        service.Spin(isFree, spun => Spun(isFree, record, spun), Refused);
    }

    /// <summary>The angle that brings sector <paramref name="index"/> (1 to n) under the pointer.</summary>
    public static int SectorAngle(int index, int count) => 360 / count * index;

    /// <summary>Credits a sector's coins to the wheel's counter; the server has already added them to the balance.</summary>
    public void RewardCoins(int awardCoins)
    {
        _currentCoinsAmount += awardCoins;
        ShowDelta(string.Format(CultureInfo.InvariantCulture, "+{0}", awardCoins));
        RunCounterAnimation();
    }

    public void SetNextFreeTime()
    {
        Game.Log.Info("Next free turn");
        _timerRemainingHours = TimerMaxHours;
        _timerRemainingMinutes = TimerMaxMinutes;
        _timerRemainingSeconds = TimerMaxSeconds;
        var last = long.TryParse(Preferences.GetString(LastFreeTurnTimeKey), NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
            && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks) : Now;
        _nextFreeTurnTime = last.AddHours(TimerMaxHours).AddMinutes(TimerMaxMinutes).AddSeconds(TimerMaxSeconds);
        _isFreeTurnAvailable = false;

        var notifications = LocalNotifications.Current;
        notifications?.CancelPending(LocalNotifications.FreeSpinId);
        if (!SettingsFlags.IsOn(Preferences, StaticStrings.NotificationsKey))
        {
            Game.Log.Info("Notification disabled");
            return;
        }
        Game.Log.Info("Start notification");
        // The whole interval from now, not the time left until the next free spin.
        var delay = TimeSpan.FromMilliseconds(TimerMaxHours * 3600000L + TimerMaxMinutes * 60000L + TimerMaxSeconds * 1000L);
        notifications?.Schedule(new LocalNotification(
            LocalNotifications.FreeSpinId, delay, StaticStrings.notificationTitle, StaticStrings.notificationMessage,
            NotificationAccent, Sound: true, Vibration: true, Lights: true, LocalNotifications.AppIcon));
    }

    public void ShowTurnButtons()
    {
        if (_isFreeTurnAvailable)
        {
            ShowFreeTurnButton();
            SetUsable(FreeTurnButton, !awaitingSpin && !_isStarted);
        }
        else if (!IsPaidTurnEnabled)
        {
            ShowFreeTurnButton();
            DisableFreeTurnButton();
        }
        else
        {
            ShowPaidTurnButton();
            SetUsable(PaidTurnButton, !_isStarted && !awaitingSpin && GameManager.Instance.myPlayerData.GetCoins() >= TurnCost);
        }
    }

    public void UpdateFreeTurnTimer()
    {
        if (_isFreeTurnAvailable)
        {
            return;
        }
        var left = _nextFreeTurnTime - Now;
        _timerRemainingHours = left.Hours;
        _timerRemainingMinutes = left.Minutes;
        _timerRemainingSeconds = left.Seconds;
        var container = TimeToFreeTurnIndicator?.Parent;
        if (IsDue(left))
        {
            countdownShown = -1;
            FreeTurnIndicator?.SetActive(true);
            container?.SetActive(false);
            if (NextFreeTurnTimerText is not null)
            {
                NextFreeTurnTimerText.Content = ReadyText;
            }
            _isFreeTurnAvailable = true;
            return;
        }
        FreeTurnIndicator?.SetActive(false);
        container?.SetActive(true);
        // The text changes once a second; the frames between make no new one.
        var shown = (_timerRemainingHours * 60 + _timerRemainingMinutes) * 60 + _timerRemainingSeconds;
        if (shown == countdownShown)
        {
            return;
        }
        countdownShown = shown;
        var text = Countdown(left)!;
        if (timeToFreeText is not null)
        {
            timeToFreeText.Content = text;
        }
        if (NextFreeTurnTimerText is not null)
        {
            NextFreeTurnTimerText.Content = text;
        }
    }

    /// <summary>
    /// The countdown's text for the time left: hours (whole days left out), minutes and seconds in two digits each,
    /// or null when all three are 0 or less and the free spin is due.
    /// </summary>
    public static string? Countdown(TimeSpan left) =>
        IsDue(left)
            ? null
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);

    // Whole days are left out, as the countdown shows them.
    private static bool IsDue(TimeSpan left) => left.Hours <= 0 && left.Minutes <= 0 && left.Seconds <= 0;

    /// <summary>Deletes the stored time of the last free spin (a maintenance control).</summary>
    public void ResetTimer() => Preferences.DeleteKey(LastFreeTurnTimeKey);

    public static void EnableButton(Button? button) => SetUsable(button, true);

    public static void DisableButton(Button? button) => SetUsable(button, false);

    public void EnableFreeTurnButton() => EnableButton(FreeTurnButton);

    public void DisableFreeTurnButton() => DisableButton(FreeTurnButton);

    public void EnablePaidTurnButton() => EnableButton(PaidTurnButton);

    public void DisablePaidTurnButton() => DisableButton(PaidTurnButton);

    public void ShowFreeTurnButton()
    {
        FreeTurnButton?.GameObject.SetActive(true);
        PaidTurnButton?.GameObject.SetActive(false);
    }

    public void ShowPaidTurnButton()
    {
        PaidTurnButton?.GameObject.SetActive(true);
        FreeTurnButton?.GameObject.SetActive(false);
    }

    private static void SetUsable(Button? button, bool usable)
    {
        if (button is null)
        {
            return;
        }
        button.Interactable = usable;
        button.GameObject.Alpha = usable ? 1f : 0.5f;
    }

    private void RequestStatus()
    {
        if (WheelServices.Current is not { } service)
        {
            Game.Log.Error("No wheel service: the fortune wheel cannot run.");
            Notice("The wheel needs the game's server.");
            return;
        }
        WaitingIndicator?.SetActive(true);
        service.GetStatus(Configure, refusal =>
        {
            if (IsDestroyed)
            {
                return;
            }
            WaitingIndicator?.SetActive(false);
            Game.Log.Warning($"The wheel's status could not be read: {refusal.Message}");
            Notice(refusal.Message);
        });
    }

    // The server's wheel is the real wheel's configuration: its sectors, price, interval and time.
    private void Configure(WheelStatusResponse status)
    {
        if (IsDestroyed)
        {
            return;
        }
        WaitingIndicator?.SetActive(awaitingSpin);
        // The stored balance holds every spin, also one whose answer was lost on the way.
        CoinLedger.Current?.FollowBalance(status.Balance);
        if (!_isStarted)
        {
            _currentCoinsAmount = Math.Max(0, GameManager.Instance.myPlayerData.GetCoins());
            _previousCoinsAmount = _currentCoinsAmount;
            ShowCoins(_currentCoinsAmount);
        }
        clock = new WheelClock(status.ServerTime, Time.UnscaledTimeAsDouble);
        TurnCost = status.TurnCost;
        IsPaidTurnEnabled = status.PaidTurnsEnabled;
        TimerMaxHours = status.FreeTurnIntervalSeconds / 3600;
        TimerMaxMinutes = status.FreeTurnIntervalSeconds / 60 % 60;
        TimerMaxSeconds = status.FreeTurnIntervalSeconds % 60;
        if (Sectors.Length != status.Sectors.Count)
        {
            Sectors = [.. status.Sectors.Select(Sector)];
            Configured?.Invoke(this);
            ShowSectorLabels();
        }
        KeepLastFreeTime(status.LastFreeTurnAt);
        if (IsFreeTurnEnabled)
        {
            SetNextFreeTime();
        }
    }

    private FortuneWheelSector Sector(WheelSectorInfo info) => new()
    {
        RewardValue = SectorLabel(info.Coins),
        Probability = info.Weight,
        RewardCallback = () => RewardCoins(info.Coins),
    };

    /// <summary>A prize as a sector shows it: whole thousands as "5K".</summary>
    public static string SectorLabel(int coins) =>
        coins >= 1000 && coins % 1000 == 0 ? (coins / 1000).ToString(CultureInfo.InvariantCulture) + "K" : coins.ToString(CultureInfo.InvariantCulture);

    // The server's time of the last free spin, in the local ticks the device and the record keep.
    private static void KeepLastFreeTime(DateTimeOffset lastFreeTurnAt)
    {
        var ticks = WheelClock.Local(lastFreeTurnAt).Ticks.ToString(CultureInfo.InvariantCulture);
        Preferences.SetString(LastFreeTurnTimeKey, ticks);
        var record = GameManager.Instance.myPlayerData;
        if (record.IsLoaded && record.GetLastFortuneTime() != ticks)
        {
            record.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.FortuneWheelLastFreeKey] = ticks });
        }
    }

    private void Spun(bool isFree, MyPlayerData record, SpinResponse spin)
    {
        // The server's balance holds the spin; a reload meanwhile came after it and holds it too.
        if (ReferenceEquals(record, GameManager.Instance.myPlayerData))
        {
            CoinLedger.Current?.FollowBalance(spin.Balance);
        }
        if (IsDestroyed)
        {
            return;
        }
        awaitingSpin = false;
        WaitingIndicator?.SetActive(false);
        clock = new WheelClock(spin.ServerTime, Time.UnscaledTimeAsDouble);
        if (spin.Sector < 0 || spin.Sector >= Sectors.Length)
        {
            Game.Log.Error($"The server drew sector {spin.Sector} of a wheel of {Sectors.Length}.");
            return;
        }
        _finalSector = Sectors[spin.Sector];
        _finalAngle = SectorAngle(spin.Sector + 1, Sectors.Length) + 1800;
        _isStarted = true;
        _previousCoinsAmount = _currentCoinsAmount;
        if (isFree)
        {
            KeepLastFreeTime(spin.LastFreeTurnAt);
            SetNextFreeTime();
        }
        else
        {
            _currentCoinsAmount -= spin.Cost;
            ShowDelta(string.Format(CultureInfo.InvariantCulture, "-{0}", spin.Cost));
            Invoke(HideDelta, 1f);
            RunCounterAnimation();
        }
    }

    private void Refused(WheelRefusal refusal)
    {
        if (IsDestroyed)
        {
            return;
        }
        awaitingSpin = false;
        WaitingIndicator?.SetActive(false);
        Game.Log.Warning($"Wheel spin refused: {refusal.Message}");
        Notice(refusal.Message);
        // Not due, or no answer at all: the spin may have been taken, and the server's status says how things stand.
        if (refusal.Error is WheelErrors.FreeTurnNotDue or "")
        {
            RequestStatus();
        }
    }

    private void AdvanceSpin()
    {
        _currentLerpRotationTime += Time.DeltaTime;
        var circle = Circle;
        if (_currentLerpRotationTime > SpinSeconds || circle is null || circle.Rotation == _finalAngle)
        {
            _currentLerpRotationTime = SpinSeconds;
            _isStarted = false;
            _startAngle = _finalAngle % 360f;
            circle?.Rotation = _finalAngle;
            _finalSector?.RewardCallback?.Invoke();
            Invoke(HideDelta, 1f);
            return;
        }
        var p = Math.Clamp(_currentLerpRotationTime / SpinSeconds, 0f, 1f);
        var e = p * p * p * (p * (6f * p - 15f) + 10f);
        circle.Rotation = _startAngle + (_finalAngle - _startAngle) * e;
    }

    private void RunCounterAnimation()
    {
        StopCoroutine(counter);
        counter = StartCoroutine(CountCoins());
    }

    private IEnumerator CountCoins()
    {
        var elapsed = 0f;
        while (elapsed < 0.5f)
        {
            ShowCoins((int)(_previousCoinsAmount + (_currentCoinsAmount - _previousCoinsAmount) * (elapsed * 2f)));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        _previousCoinsAmount = _currentCoinsAmount;
        ShowCoins(_currentCoinsAmount);
    }

    private void ShowCoins(int coins)
    {
        if (CurrentCoinsText is not null)
        {
            CurrentCoinsText.Content = coins.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');
        }
    }

    private void ShowSectorLabels()
    {
        foreach (var sector in Sectors)
        {
            sector.ValueTextObject?.Content = sector.RewardValue;
        }
    }

    private void ShowDelta(string text)
    {
        if (DeltaCoinsText is null)
        {
            return;
        }
        DeltaCoinsText.Content = text;
        DeltaCoinsText.GameObject.SetActive(true);
    }

    private void HideDelta() => DeltaCoinsText?.GameObject.SetActive(false);

    private void Notice(string text)
    {
        if (NoticeText is not null)
        {
            NoticeText.Content = text;
        }
    }
}
