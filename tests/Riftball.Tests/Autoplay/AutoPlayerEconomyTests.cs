/*
 * Plays the built-in player through the main menu with a real data folder under the temporary
 * path, so the reward, the purchase and the save can be checked from stored records. Settings,
 * diamonds and clock are in place before AutoPlayer.Attach and the scene load. The test then steps
 * frames until GameScene is active and reads the results back through the same RecordStore.
 */
using Riftball.Autoplay;
using Riftball.Engine.Persistence;
using Riftball.Progression;
using Riftball.Progression.Records;
using Riftball.Tests.Run;

namespace Riftball.Tests.Autoplay;

public sealed class AutoPlayerEconomyTests
{
    [Fact]
    public void In_the_menu_it_collects_the_rewards_buys_the_cheapest_thing_it_can_afford_and_then_plays()
    {
        string path = Path.Combine(Path.GetTempPath(), "riftball-economy-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = new DataFolder(path);
            var log = new Log(LogLevel.Warning, capture: true) { writeToStandardError = false };
            var rt = new Runtime(log, new SettingsStore(log), 4, folder);
            GameSetup.Install(rt, RunContent.Root());
            SettingsKeys.Ads.Set(rt.settings, 0);
            SettingsKeys.FirstSignIn.Set(rt.settings, 0);
            var store = new RecordStore(folder, log);
            store.SaveDiamonds(new PlayerDataDiamonds { diamonds = 130 });
            var clock = LocalClock.For(rt);
            // Zone and time are fixed together, so the calendar day and its bonus don't depend on
            // the machine running the test.
            clock.zone = TimeZoneInfo.Utc;
            clock.Set(new DateTime(2026, 3, 14, 10, 0, 0)); // a Saturday: the weekend bonus is on

            var player = AutoPlayer.Attach(rt);
            rt.LoadSceneImmediately("MainMenu");
            Assert.True(rt.RunUntil(() => rt.activeScene.name == "GameScene", maxFrames: 60 * 30), "the built-in player never left the menu");

            // 130 + 10 (day 1) + 15 free + 15 weekend = 170; the cheapest thing is Extra time I for 50.
            Assert.Equal(1, player.dailyRewards);
            Assert.Equal(1, player.abilitiesBought);
            Assert.Equal(0, player.skinsBought);
            // 170 less the 50 spent leaves 120, read from the store rather than from the player's
            // counters.
            Assert.Equal(120, store.LoadDiamonds().diamonds);
            Assert.Equal(1f, store.LoadAbility()!.bonusTime);
            Assert.Equal(1, SettingsKeys.LastDailyReward.Get(rt.settings));
        }
        finally
        {
            try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
