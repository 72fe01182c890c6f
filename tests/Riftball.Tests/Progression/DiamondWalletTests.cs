/*
 * Checks how diamonds are earned, spent, stored and shown. DiamondCollector and DiamondText both
 * change one stored balance, and each change starts from the stored value, not from the
 * component's own copy, so neither overwrites the other. The balance is saved at once, while
 * labels count towards it over about half a second. Most tests add the stored balance and the
 * ability manager first, run a frame so the components load them, then act and read storedBalance
 * or the label text. The later tests let a moving body pick a diamond up through physics and cover
 * the reward screen and effect spawner.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.Physics;
using Riftball.Engine.UI;
using Riftball.Progression;

namespace Riftball.Tests.Progression;

public sealed class DiamondWalletTests
{
    private static DiamondCollector AddCollector(ProgressionWorld w)
    {
        var go = w.runtime.CreateObject("DiamondCollector");
        go.tag = DiamondCollector.CollectorTag;
        return go.AddComponent<DiamondCollector>();
    }

    private static DiamondText AddLabel(ProgressionWorld w, string name = "Balance", bool withAnimator = false)
    {
        // The label component and the Text it writes to are added in one build scope, so the
        // object is complete before its first frame. The Animator is optional; labels without one
        // count just the same.
        using (w.runtime.BeginBuild())
        {
            var go = w.runtime.CreateObject(name);
            go.AddComponent<RectTransform>();
            go.AddComponent<Text>();
            if (withAnimator) go.AddComponent<Animator>();
            return go.AddComponent<DiamondText>();
        }
    }

    private static string Shown(DiamondText label) => label.GetComponent<Text>()!.text;

    /// <summary>
    /// Truncation happens per pickup, not on the total: at 2.9 two pickups add 2 + 2 = 4, although
    /// 5.8 would truncate to 5. At 0.99 nothing is added, yet both diamonds are still counted as
    /// collected.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    [InlineData(2.9f, 2)]
    [InlineData(0.99f, 0)]
    public void A_pickup_adds_the_truncated_multiplier_and_counts_one_diamond(float bonusScore, int added)
    {
        using var w = new ProgressionWorld();
        w.StoreBalance(10);
        w.AddAbilityManager(bonusScore);
        var collector = AddCollector(w);
        w.Frames(1);

        collector.IncreaseScore(1);
        collector.IncreaseScore(1);

        Assert.Equal(10 + 2 * added, collector.GetDiamonds());
        Assert.Equal(2, collector.GetDiamondsCollected());
        Assert.Equal(10 + 2 * added, w.storedBalance);
    }

    [Fact]
    public void Without_an_ability_manager_a_pickup_uses_the_starting_multiplier()
    {
        using var w = new ProgressionWorld();
        var collector = AddCollector(w);
        w.Frames(1);
        collector.IncreaseScore(1);
        Assert.Equal(1, w.storedBalance);
    }

    /// <summary>
    /// The whole sum is truncated, not the change alone: from 130 to 30 at 0.985 gives 130 - 98.5 =
    /// 31.5, shown as 31, whereas truncating the change first would give 32. A t above 1 counts as
    /// 1, so the display cannot run past the new balance.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0f, 0)]
    [InlineData(0, 50, 0.5f, 25)]
    [InlineData(0, 50, 1f, 50)]
    [InlineData(0, 50, 1.7f, 50)]
    [InlineData(130, 30, 0.5f, 80)]
    [InlineData(130, 30, 0.985f, 31)]
    [InlineData(0, 3, 0.5f, 1)]
    [InlineData(10, -3, 0.5f, 3)]
    public void The_count_shows_old_plus_the_part_of_the_change_truncated_toward_zero(int oldScore, int newScore, float t, int shown) =>
        Assert.Equal(shown, DiamondText.CountValue(oldScore, newScore, t));

    [Fact]
    public void A_reward_through_one_of_two_labels_is_stored_at_once_and_both_count_up_in_about_half_a_second()
    {
        using var w = new ProgressionWorld();
        w.StoreBalance(20);
        var first = AddLabel(w, "First", withAnimator: true);
        var second = AddLabel(w, "Second");
        w.Frames(1);
        Assert.Equal("20", Shown(first));

        first.IncreaseScore(50, useMultiplier: false);
        // No frame has run since the reward, so the balance is saved inside the call and does not
        // wait for the count to finish.
        Assert.Equal(70, w.storedBalance);
        Assert.True(first.GetComponent<Animator>()!.GetBool(DiamondText.PopupFlag));

        var seen = new List<int>();
        for (int frame = 0; frame < 40; frame++)
        {
            w.Frames(1);
            // The reward went through the first label only; equal texts in every frame show that
            // the second label follows the same count.
            Assert.Equal(Shown(first), Shown(second));
            seen.Add(int.Parse(Shown(second), System.Globalization.CultureInfo.InvariantCulture));
        }
        // Both start from the old balance, rise steadily and reach the new one after 30 frames (t += 2 × 1/60).
        Assert.InRange(seen[0], 20, 25);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second), "the count never goes back");
        // Index 27 is the 28th frame: t is about 28/30, so the label is near 66. Index 30 is the
        // 31st frame, one past the end, which leaves room for rounding in the summed t.
        Assert.NotEqual(70, seen[27]);
        Assert.Equal(70, seen[30]);
        Assert.Equal(70, second.GetDiamonds());
    }

    [Fact]
    public void A_purchase_counts_the_labels_down_and_leaves_the_rest()
    {
        using var w = new ProgressionWorld();
        w.StoreBalance(130);
        var label = AddLabel(w);
        w.Frames(1);

        label.IncreaseScore(-100, useMultiplier: false);
        Assert.Equal(30, w.storedBalance);
        w.Frames(10);
        int midway = int.Parse(Shown(label), System.Globalization.CultureInfo.InvariantCulture);
        // After ten frames t is about a third, so the label stands near 97. The bounds exclude 130
        // and 30, so both a label that has not moved and one that jumped fail.
        Assert.InRange(midway, 31, 129);
        w.Frames(30);
        Assert.Equal("30", Shown(label));
    }

    [Fact]
    public void Labels_and_the_collector_never_lose_each_others_diamonds()
    {
        using var w = new ProgressionWorld();
        w.StoreBalance(5);
        w.AddAbilityManager(bonusScore: 2f);
        var collector = AddCollector(w);
        var label = AddLabel(w);
        w.Frames(1);

        // A reward through the label after the collector loaded its copy…
        label.IncreaseScoreBasic(50);
        // …then a pickup: the collector starts from the stored 55, not its own 5.
        collector.IncreaseScore(1);
        Assert.Equal(57, w.storedBalance);
        // And a purchase through the label starts from 57, not the label's own 55.
        label.IncreaseScore(-7, useMultiplier: false);
        Assert.Equal(50, w.storedBalance);
        w.Frames(40);
        Assert.Equal("50", Shown(label));
    }

    [Fact]
    public void A_multiplied_reward_uses_the_multiplier_only_on_request()
    {
        using var w = new ProgressionWorld();
        w.AddAbilityManager(bonusScore: 3f);
        var label = AddLabel(w);
        w.Frames(1);
        // 10 × 3 = 30 with the multiplier; the basic call afterwards adds a plain 10 to reach 40.
        label.IncreaseScore(10, useMultiplier: true);
        Assert.Equal(30, w.storedBalance);
        label.IncreaseScoreBasic(10);
        Assert.Equal(40, w.storedBalance);
    }

    [Fact]
    public void Without_a_data_folder_the_balance_lasts_for_the_session()
    {
        // This runtime is made without a data folder, unlike the one in ProgressionWorld, so the
        // balance has to be held in memory. Loading it through the runtime, not the collector,
        // shows that it is shared for the session.
        var runtime = Runtime.CreateForTests(5);
        runtime.scenes.Register("Test", _ => { });
        runtime.LoadSceneImmediately("Test");
        var go = runtime.CreateObject("Collector");
        var collector = go.AddComponent<DiamondCollector>();
        runtime.RunFrames(1);
        collector.IncreaseScore(1);
        collector.IncreaseScore(1);
        Assert.Equal(2, DiamondWallet.Load(runtime));
    }

    [Fact]
    public void A_balance_at_the_limit_stays_there_instead_of_turning_negative()
    {
        using var w = new ProgressionWorld();
        // One below the largest int: adding 5 with ordinary int arithmetic would wrap round to a
        // negative balance, so the sum has to be capped.
        w.StoreBalance(int.MaxValue - 1);
        var collector = AddCollector(w);
        w.Frames(1);
        collector.IncreaseScore(5);
        Assert.Equal(int.MaxValue, w.storedBalance);
    }

    // --- pickup through the physics world ---------------------------------------------------

    private static (CollectibleDiamond diamond, GameObject other) DiamondAndVisitor(ProgressionWorld w, string visitorTag, bool withCollector)
    {
        var r = w.runtime;
        CollectibleDiamond diamond;
        GameObject other;
        using (r.BeginBuild())
        {
            var d = r.CreateObject("Diamond");
            d.transform.position = new Vector2(0f, 8f);
            d.AddComponent<CircleCollider2D>().isTrigger = true;
            diamond = d.AddComponent<CollectibleDiamond>();
            diamond.plattformLayer = LayerMask.GetMask(0);
            d.layer = 2;

            other = r.CreateObject("Visitor");
            other.tag = visitorTag;
            other.layer = 2;
            other.transform.position = new Vector2(-6f, 8f);
            var body = other.AddComponent<Rigidbody2D>();
            // A body that moves by itself: triggers need one side to be simulated.
            body.bodyType = RigidbodyType2D.Dynamic;
            // Without this the visitor would fall and pass below the diamond.
            body.gravityScale = 0f;
            other.AddComponent<CircleCollider2D>().isTrigger = true;
            if (withCollector) other.AddComponent<DiamondCollector>();
        }
        return (diamond, other);
    }

    [Fact]
    public void The_collector_picks_a_diamond_up_once_and_leaves_the_burst()
    {
        using var w = new ProgressionWorld();
        var burst = new CodeTemplate("Burst", (r, parent) => r.CreateObject("Burst", parent));
        var (diamond, visitor) = DiamondAndVisitor(w, DiamondCollector.CollectorTag, withCollector: true);
        diamond.diamondCollectParticles = burst;
        w.Frames(2);

        visitor.GetComponent<Rigidbody2D>()!.velocity = new Vector2(10f, 0f);
        // At 10 units a second for 1.2 seconds the visitor travels 12 units, from x = -6 to about
        // 6, right through the diamond and out on the other side.
        w.Seconds(1.2f);

        Assert.True(diamond.destroyed);
        Assert.Equal(1, visitor.GetComponent<DiamondCollector>()!.GetDiamondsCollected());
        Assert.Equal(1, w.storedBalance);
        var left = w.runtime.FindByName("Burst");
        Assert.NotNull(left);
        // The burst is a separate object at the diamond's place, so it remains after the diamond
        // is destroyed.
        Assert.Equal(new Vector2(0f, 8f), left!.transform.position);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Enemy")]
    public void Anything_but_the_collector_passes_through_a_diamond(string tag)
    {
        using var w = new ProgressionWorld();
        var (diamond, visitor) = DiamondAndVisitor(w, tag, withCollector: false);
        w.Frames(2);
        // The same path as in the pickup test, so the visitor does cross the diamond and only the
        // missing collector role explains why it survives.
        visitor.GetComponent<Rigidbody2D>()!.velocity = new Vector2(10f, 0f);
        w.Seconds(1.2f);
        Assert.False(diamond.destroyed);
        Assert.Equal(0, w.storedBalance);
    }

    // --- reward screens ---------------------------------------------------------------------

    [Fact]
    public void A_reward_screen_closes_two_seconds_later_not_at_once()
    {
        using var w = new ProgressionWorld();
        var screen = w.runtime.CreateObject("RewardScreen");
        var canvas = screen.AddComponent<RewardCanvas>();
        w.Frames(1);
        canvas.CloseCanvas();
        // 1.9 seconds is just short of the two-second delay; the further 0.2 brings the total to
        // 2.1 and past it.
        w.Seconds(1.9f);
        Assert.True(screen.activeSelf);
        w.Seconds(0.2f);
        Assert.False(screen.activeSelf);
    }

    [Fact]
    public void The_diamond_effect_appears_where_its_spawner_stands()
    {
        using var w = new ProgressionWorld();
        var spawner = w.runtime.CreateObject("Spawner");
        spawner.transform.position = new Vector2(2f, -3f);
        var spawn = spawner.AddComponent<SpawnDiamondEffect>();
        spawn.effectToSpawn = new CodeTemplate("Effect", (r, parent) => r.CreateObject("Effect", parent));
        spawn.SpawnEffect();
        // No frame is run before this check: the effect exists and is in place as soon as
        // SpawnEffect returns.
        Assert.Equal(new Vector2(2f, -3f), w.runtime.FindByName("Effect")!.transform.position);
    }
}
