using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>
/// One seat's turn countdown: a fill picture that empties over <see cref="GameManager.playerTime"/> while shown and
/// not paused, warns once per board screen when a quarter is left, and ends the local player's turn when empty.
/// </summary>
public sealed class UpdatePlayerTimer : Component
{
    public const float WarningShare = 0.25f;

    public float playerTime = 20f;
    public Image? timer;
    public bool timeSoundsStarted;

    /// <summary>Entry 0 is the warning sound.</summary>
    public SoundClip[] audioSources = [];

    public GameObject? GUIController;

    /// <summary>This is the countdown of display position 0, the local player's.</summary>
    public bool myTimer;

    public bool paused;

    /// <summary>The colours the picture runs through as it empties: plenty of time, hurry, last moments.</summary>
    public Color Plenty = new(71, 196, 49);
    public Color Hurry = new(255, 193, 7);
    public Color Last = new(244, 67, 54);

    private GameGUIController? match;
    private PlayingSound? warning;

    public void Pause()
    {
        paused = true;
        StopWarning();
    }

    public void restartTimer()
    {
        paused = false;
        SetFill(1f);
    }

    protected override void OnEnable()
    {
        timer = GameObject.GetComponent<Image>();
        match ??= GUIController?.GetComponent<GameGUIController>();
    }

    protected override void OnDisable()
    {
        if (timer is not null)
        {
            SetFill(1f);
            paused = false;
            StopWarning();
        }
    }

    protected override void Update()
    {
        if (paused || timer is null)
        {
            return;
        }
        playerTime = GameManager.Instance.playerTime;
        var fill = Math.Clamp(timer.FillAmount - Time.DeltaTime / playerTime, 0f, 1f);
        SetFill(fill);
        if (fill < WarningShare && !timeSoundsStarted)
        {
            timeSoundsStarted = true;
            if (audioSources.Length > 0)
            {
                warning = Game.Audio.Play(audioSources[0]);
            }
        }
        if (fill == 0f)
        {
            StopWarning();
            if (myTimer)
            {
                match?.SendFinishTurn();
            }
        }
    }

    private void StopWarning()
    {
        warning?.Stop();
        warning = null;
    }

    private void SetFill(float fill)
    {
        if (timer is null)
        {
            return;
        }
        timer.FillAmount = fill;
        timer.Color = fill > 0.5f ? Color.Lerp(Hurry, Plenty, (fill - 0.5f) * 2f) : Color.Lerp(Last, Hurry, fill * 2f);
    }
}
