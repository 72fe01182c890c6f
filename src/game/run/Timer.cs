using System.Collections;
using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Progression;

namespace Riftball.Run;

/// <summary>
/// The dimension countdown on its label: runs while the ball is in a dimension, ends the run at
/// zero, and is refilled by the sequencer for each new dimension. The label's colour slides from
/// <see cref="highColor"/> (full time) to <see cref="lowColor"/> (none left).
/// </summary>
public sealed class Timer : Component
{
    public float currentTimer = 7f;
    public float initialTimer;
    public Text? myTextMesh;
    public bool isCounting;
    public Color highColor = Color.white;
    public Color lowColor = Color.red;
    public Color currentColor;

    /// <summary>Below this many seconds the label shows hundredths.</summary>
    public const float ShortTimeLeft = 3f;
    /// <summary>The refill runs at this many full lengths per second (so it takes 1/1.2 s).</summary>
    public const float RefillRate = 1.2f;

    private long _shownKey = long.MinValue;

    public override void Start()
    {
        var manager = GameManager.For(runtime);
        // Whatever ends the run here (the run manager, or a scene's own keeper) takes the zero.
        if (runtime.TryGet<LevelObjects.IRunEnd>() == null) log.Warn("Timer: no run manager; the countdown will not end the run");
        if (manager != null && !manager.isChallengeMode)
            currentTimer += runtime.FindFirst<ITimeBonusSource>()?.bonusTime ?? 0f;
        initialTimer = currentTimer;
        myTextMesh = GetComponent<Text>();
        ShowTime();
    }

    public override void Update()
    {
        if (isCounting)
        {
            currentTimer -= time.deltaTime;
            if (currentTimer <= 0f)
            {
                currentTimer = 0f;
                var end = runtime.TryGet<LevelObjects.IRunEnd>();
                if (end != null) end.EndGame();
                else log.Warn("Timer: time is up but there is no run manager");
                isCounting = false;
            }
        }
        ShowTime();
    }

    public void StopTimer() => isCounting = false;

    public void ContinueCounting() => isCounting = true;

    /// <summary>Brings the countdown back up to its full length, visibly climbing.</summary>
    public void ResetTimer() => StartSequence(ResettingTimer());

    private IEnumerator ResettingTimer()
    {
        float oldTimerValue = currentTimer;
        float t = 0f;
        while (currentTimer < initialTimer)
        {
            t += time.deltaTime * RefillRate;
            currentTimer = oldTimerValue + (initialTimer - oldTimerValue) * Math.Clamp(t, 0f, 1f);
            yield return WaitForEndOfFrame.instance;
            if (currentTimer > initialTimer) currentTimer = initialTimer;
        }
    }

    /// <summary>The label text for a time left: two decimals below 3 s, one from 3 s up.</summary>
    public static string FormatTime(float seconds) =>
        seconds < ShortTimeLeft ? seconds.ToString("F2", CultureInfo.InvariantCulture) : seconds.ToString("F1", CultureInfo.InvariantCulture);

    private void ShowTime()
    {
        float fraction = initialTimer > 0f ? Math.Clamp(currentTimer / initialTimer, 0f, 1f) : 0f;
        currentColor = Color.Lerp(lowColor, highColor, fraction);
        if (myTextMesh == null) return;
        myTextMesh.color = currentColor;
        // Format only when the shown number changes: the label is updated every frame.
        long shown = (long)Math.Round(currentTimer * 100.0) * 2 + (currentTimer < ShortTimeLeft ? 1 : 0);
        if (shown == _shownKey) return;
        _shownKey = shown;
        myTextMesh.text = FormatTime(currentTimer);
    }
}
