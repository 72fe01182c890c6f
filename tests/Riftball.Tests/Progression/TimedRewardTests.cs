/*
 * Tests the features that depend on the local time: the daily reward row, the diamond countdown,
 * the weekend offer and the clock beneath them. At creates a world and sets its clock, after which
 * a test builds the objects it needs and runs frames. Visit stands for one stay on the reward
 * screen; leaving it and building another on the same world shows what was carried over through
 * the settings. The clock and any stored row index must be set before a Visit is built, because
 * the manager acts on them as it starts.
 */
using Riftball.Engine.UI;
using Riftball.Progression;
using Riftball.Progression.Records;

namespace Riftball.Tests.Progression;

public sealed class TimedRewardTests
{
    /// <summary>
    /// One amount for each button in row order. Expected balances below follow from these, such as
    /// 5 + 10 = 15 for the first day and 80 for the last.
    /// </summary>
    private static readonly int[] Amounts = { 10, 15, 20, 25, 30, 40, 80 };

    /// <summary>A world whose local clock is UTC and set to <paramref name="start"/>.</summary>
    private static (ProgressionWorld w, LocalClock clock) At(DateTime start)
    {
        var w = new ProgressionWorld();
        var clock = LocalClock.For(w.runtime);
        // Fixing the zone to UTC before setting the time keeps the expected midnights independent
        // of the machine's own time zone.
        clock.zone = TimeZoneInfo.Utc;
        clock.Set(start);
        return (w, clock);
    }

    /// <summary>One visit of the reward screen's scene: the row of seven buttons and the manager, built as a scene builds them.</summary>
    private sealed class Visit
    {
        public readonly DailyRewardManager manager;
        public readonly GameObject canvas;
        public readonly List<DailyRewardButton> buttons = new();

        public Visit(ProgressionWorld w)
        {
            var rt = w.runtime;
            // The manager receives its canvas and button list only after AddComponent, so the
            // wiring happens inside the build scope. The frame that follows the scope lets the
            // finished objects run before a test looks at them.
            using (rt.BeginBuild())
            {
                var label = rt.CreateObject("Balance");
                label.AddComponent<Text>();
                label.AddComponent<DiamondText>();
                canvas = rt.CreateObject("RewardCanvas");
                var objects = new List<GameObject>();
                for (int i = 0; i < Amounts.Length; i++)
                {
                    var go = rt.CreateObject($"Day {i + 1}", canvas.transform);
                    go.AddComponent<Button>();
                    var b = go.AddComponent<DailyRewardButton>();
                    b.rewardAmount = Amounts[i];
                    // Holds the row index that is stored once this button is collected: button 0
                    // leads to 1, and button 6 wraps to (6 + 1) % 7 = 0.
                    b.myDay = (i + 1) % Amounts.Length;
                    buttons.Add(b);
                    objects.Add(go);
                }
                manager = rt.CreateObject("DailyRewardManager").AddComponent<DailyRewardManager>();
                manager.rewardCanvas = canvas;
                manager.dailyButtons = objects;
            }
            w.Frames(1);
        }

        /// <summary>
        /// Index of the one button that can be pressed, or null when there is none. The getter
        /// itself fails the test if a second button is interactable. It ignores whether the canvas
        /// is shown, so tests check that separately.
        /// </summary>
        public int? pressable
        {
            get
            {
                int? found = null;
                for (int i = 0; i < buttons.Count; i++)
                    if (buttons[i].GetComponent<Button>()!.interactable) { Assert.Null(found); found = i; }
                return found;
            }
        }

        /// <summary>
        /// The buttons are children of the canvas and go with it. The settings stay in the world,
        /// so a later Visit starts from what this one stored.
        /// </summary>
        public void Leave(ProgressionWorld w)
        {
            w.runtime.Destroy(manager.gameObject);
            w.runtime.Destroy(canvas);
            w.Frames(1);
        }
    }

    /// <summary>
    /// Despite its name, the setting holds the index of the button to offer next: after button 0 is
    /// collected it reads 1.
    /// </summary>
    private static int LastDailyReward(ProgressionWorld w) => SettingsKeys.LastDailyReward.Get(w.runtime.settings);

    [Fact]
    public void On_the_first_start_the_first_reward_is_offered_and_collecting_it_waits_for_midnight()
    {
        var (w, _) = At(new DateTime(2026, 3, 10, 15, 0, 0));
        // A variable from a deconstruction cannot be declared with using, so a second name takes
        // care of disposing the world.
        using var _w = w;
        w.StoreBalance(5);
        var visit = new Visit(w);
        Assert.True(visit.canvas.activeSelf);
        Assert.Equal(0, visit.pressable);

        visit.buttons[0].CollectReward();
        Assert.Equal(15, w.storedBalance);
        Assert.Equal(1, LastDailyReward(w));
        Assert.Null(visit.pressable);
        // The wait ends at the next midnight, not 24 hours after collecting: taken at 15:00 on the
        // 10th, the stored moment is 00:00 on the 11th.
        Assert.Equal(BinaryTimestamp.Format(new DateTime(2026, 3, 11), TimeZoneInfo.Utc), w.runtime.settings.GetString("DailyReward", "0"));
        Assert.Equal(new DateTime(2026, 3, 11), visit.manager.unbiasedTimerEndTimestamp);
    }

    /// <summary>
    /// At 23:00 the same day the canvas stays closed and index 1 is kept. At 00:05 it opens on
    /// index 1. On the 12th the whole 11th has been missed, so the index falls back to 0.
    /// </summary>
    [Theory]
    // Collected on the 10th at 15:00, back the same evening, just after midnight, two days later.
    [InlineData(2026, 3, 10, 23, 0, false, 1)]
    [InlineData(2026, 3, 11, 0, 5, true, 1)]
    [InlineData(2026, 3, 12, 9, 0, true, 0)]
    public void Coming_back_later_offers_the_next_reward_from_midnight_and_a_missed_day_starts_the_row_again(int y, int mo, int d, int h, int mi, bool opens, int offered)
    {
        var (w, clock) = At(new DateTime(2026, 3, 10, 15, 0, 0));
        using var _w = w;
        var first = new Visit(w);
        first.buttons[0].CollectReward();
        first.Leave(w);

        clock.Set(new DateTime(y, mo, d, h, mi, 0));
        var visit = new Visit(w);
        Assert.Equal(opens, visit.canvas.activeSelf);
        Assert.Equal(offered, LastDailyReward(w));
        // The offered button matters only while the canvas is open; on the same evening just the
        // stored index is checked.
        if (opens) Assert.Equal(offered, visit.pressable);
    }

    [Fact]
    public void A_reward_taken_on_the_30th_of_a_31_day_month_still_counts_on_the_2nd()
    {
        var (w, clock) = At(new DateTime(2026, 3, 30, 18, 0, 0));
        using var _w = w;
        // Starting at index 3 lets the test tell a continued row, which gives 4, from a restarted
        // one, which gives 0.
        SettingsKeys.LastDailyReward.Set(w.runtime.settings, 3);
        var first = new Visit(w);
        first.buttons[3].CollectReward();
        Assert.Equal(new DateTime(2026, 3, 31), first.manager.unbiasedTimerEndTimestamp);
        first.Leave(w);

        // Three calendar days after collecting, the row still goes on, whereas 10 to 12 March
        // restarts it. A rule that only counted elapsed days would restart both, so keep the month
        // change in mind when altering the check.
        clock.Set(new DateTime(2026, 4, 2, 10, 0, 0));
        var visit = new Visit(w);
        Assert.Equal(4, LastDailyReward(w));
        Assert.Equal(4, visit.pressable);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(-1)]
    public void A_row_index_outside_the_row_offers_the_first_reward(int stored)
    {
        var (w, _) = At(new DateTime(2026, 3, 10, 15, 0, 0));
        using var _w = w;
        // Valid indices are 0 to 6. The cases cover the first value past the end, one far beyond
        // it and a negative one, and none may reach the button list as an index.
        SettingsKeys.LastDailyReward.Set(w.runtime.settings, stored);
        var visit = new Visit(w);
        Assert.Equal(0, visit.pressable);
    }

    [Fact]
    public void The_last_day_leads_back_to_the_first()
    {
        var (w, _) = At(new DateTime(2026, 3, 10, 15, 0, 0));
        using var _w = w;
        SettingsKeys.LastDailyReward.Set(w.runtime.settings, 6);
        var visit = new Visit(w);
        visit.buttons[6].CollectReward();
        Assert.Equal(0, LastDailyReward(w));
        Assert.Equal(80, w.storedBalance);
    }

    [Fact]
    public void The_moment_in_memory_is_stored_on_pause_and_quit_and_read_again_on_resume()
    {
        var (w, clock) = At(new DateTime(2026, 3, 10, 15, 0, 0));
        using var _w = w;
        var visit = new Visit(w);
        // Nothing stored yet: the first pause stores the start time.
        Assert.Equal("0", w.runtime.settings.GetString("DailyReward", "0"));
        // With nothing stored, the end moment starts as the current clock time and lives only in
        // memory until a pause or quit writes it.
        DateTime startedAt = visit.manager.unbiasedTimerEndTimestamp;
        Assert.Equal(new DateTime(2026, 3, 10, 15, 0, 0), startedAt);
        w.runtime.NotifyPause(true);
        Assert.Equal(BinaryTimestamp.Format(startedAt, TimeZoneInfo.Utc), w.runtime.settings.GetString("DailyReward", "0"));

        // Changing the setting behind the manager's back shows that resuming reads it again and
        // replaces the moment in memory. The new moment is still ahead, so no reward is waiting.
        w.runtime.settings.SetString("DailyReward", BinaryTimestamp.Format(new DateTime(2026, 3, 12), TimeZoneInfo.Utc));
        w.runtime.NotifyPause(false);
        Assert.Equal(new DateTime(2026, 3, 12), visit.manager.unbiasedTimerEndTimestamp);
        Assert.False(visit.manager.isRewardWaiting);

        visit.manager.SetEndTimeStamp(5);
        Assert.Equal(clock.now.AddHours(5), visit.manager.unbiasedTimerEndTimestamp);
        // Clearing the setting first proves that the quit writes the moment, since no value from
        // an earlier step can be left there.
        w.runtime.settings.SetString("DailyReward", "0");
        w.runtime.NotifyQuit();
        Assert.Equal(BinaryTimestamp.Format(visit.manager.unbiasedTimerEndTimestamp, TimeZoneInfo.Utc), w.runtime.settings.GetString("DailyReward", "0"));
    }

    /// <summary>
    /// The timer shares its object with the label, while the button is a separate object it
    /// switches on and off. No frame is run here, so the caller has to run one before checking
    /// anything.
    /// </summary>
    private static (DiamondTimer timer, Text label, GameObject button) AddTimer(ProgressionWorld w)
    {
        var rt = w.runtime;
        using (rt.BeginBuild())
        {
            var button = rt.CreateObject("FreeDiamonds");
            var go = rt.CreateObject("Countdown");
            var label = go.AddComponent<Text>();
            var timer = go.AddComponent<DiamondTimer>();
            timer.buttonToActivate = button;
            return (timer, label, button);
        }
    }

    [Fact]
    public void The_diamond_timer_counts_two_hours_down_and_then_shows_its_button()
    {
        var (w, _) = At(new DateTime(2026, 3, 10, 10, 0, 0));
        using var _w = w;
        var (timer, label, button) = AddTimer(w);
        w.Frames(1);
        // Nothing stored: run out at once.
        Assert.True(button.activeSelf);
        Assert.Equal("", label.text);

        // The method's name says five hours, but the countdown it starts lasts two: one second
        // later the label reads 1:59:59.
        timer.SetEndTimeStampToFiveHours();
        w.Seconds(1f);
        Assert.Equal("1:59:59", label.text);
        Assert.False(button.activeSelf);

        // The first second is already spent, so 7200 - 1 = 7199 more reach the end exactly, and
        // the end itself already counts as run out.
        w.Seconds(2 * 3600f - 1f);
        Assert.True(button.activeSelf);
        Assert.Equal("", label.text);
    }

    /// <summary>
    /// Whole days are dropped, so 25 hours read as 1:00:00. Minutes and seconds are padded to two
    /// digits but hours are not: 3909 seconds give 1:05:09.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600, "1:00:00")]
    [InlineData(3600 + 5 * 60 + 9, "1:05:09")]
    [InlineData(1800, "0:30:00")]
    [InlineData(59, "0:00:59")]
    public void The_timer_shows_hours_within_the_day(int seconds, string shown) =>
        Assert.Equal(shown, DiamondTimer.Format(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The start is inclusive, with 12:59 on Friday hidden and 13:00 shown, and the end is Monday
    /// at 00:00. Thursday at 23:00 shows that a late hour alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 13, 12, 59, false)] // a Friday
    [InlineData(2026, 3, 13, 13, 0, true)]
    [InlineData(2026, 3, 14, 0, 0, true)]
    [InlineData(2026, 3, 15, 23, 59, true)]
    [InlineData(2026, 3, 16, 0, 0, false)]
    [InlineData(2026, 3, 12, 23, 0, false)]
    public void The_weekend_offer_shows_from_friday_one_oclock_to_sunday_night(int y, int mo, int d, int h, int mi, bool shown)
    {
        var (w, _) = At(new DateTime(y, mo, d, h, mi, 0));
        using var _w = w;
        var offer = w.runtime.CreateObject("WeekendOffer");
        offer.AddComponent<EnableOnWeekend>();
        var bonus = offer.AddComponent<WeekendBonus>();
        bonus.amount = 15;
        w.Frames(1);
        Assert.Equal(shown, offer.activeSelf);
        // Grant is called directly even when the offer is hidden, and then it must leave the
        // balance at 0.
        bonus.Grant();
        Assert.Equal(shown ? 15 : 0, w.storedBalance);
    }

    [Fact]
    public void A_set_clock_runs_on_with_the_session()
    {
        var (w, clock) = At(new DateTime(2026, 3, 10, 23, 59, 0));
        using var _w = w;
        // 90 seconds from 23:59:00 cross midnight to 00:00:30, so the date has to move on with the
        // time.
        w.Seconds(90f);
        Assert.Equal(new DateTime(2026, 3, 11, 0, 0, 30), DateTime.SpecifyKind(clock.now, DateTimeKind.Unspecified));
        Assert.Same(clock, LocalClock.For(w.runtime));
    }
}
