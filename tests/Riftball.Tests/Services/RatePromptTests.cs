using Riftball.Progression.Records;
using Riftball.Services;

namespace Riftball.Tests.Services;

public sealed class RatePromptTests
{
    private sealed class Visits
    {
        private readonly ServicesWorld _w;
        public GameObject prompt = null!;
        public RateAppManager manager = null!;
        public RateAppButtonManager buttons = null!;
        private int _count;

        public Visits(ServicesWorld w) => _w = w;

        /// <summary>One start of the prompt's scene; true when the prompt came up.</summary>
        public bool Next()
        {
            string name = "Score " + (++_count);
            _w.runtime.scenes.Register(name, r =>
            {
                using (r.BeginBuild())
                {
                    var root = r.CreateObject("RateApp");
                    root.AddComponent<RateAppCounterIncreasement>();
                    manager = root.AddComponent<RateAppManager>();
                    prompt = r.CreateObject("Prompt", root.transform);
                    prompt.SetActive(false);
                    buttons = prompt.AddComponent<RateAppButtonManager>();
                    buttons.canvasToDisable = prompt;
                    manager.canvasToActivate = prompt;
                }
            });
            _w.runtime.LoadSceneImmediately(name);
            _w.Frames(1);
            return prompt.activeSelf;
        }

        /// <summary>Visits until the prompt shows; the number of visits it took (0 if it never did within 40).</summary>
        public int UntilPrompt()
        {
            for (int i = 1; i <= 40; i++)
                if (Next()) return i;
            return 0;
        }
    }

    [Theory]
    [InlineData("Later", 7)]
    [InlineData("No", 15)]
    [InlineData("Yes", 0)]
    public void The_prompt_comes_after_7_visits_and_after_an_answer_as_the_answer_asks(string answer, int visitsUntilNext)
    {
        using var w = new ServicesWorld();
        var visits = new Visits(w);
        Assert.Equal(7, visits.UntilPrompt());
        Assert.Equal(0, w.Get("RateAppCounter"));
        switch (answer)
        {
            case "Later": visits.buttons.LaterRating(); break;
            case "No": visits.buttons.NoStopRating(); visits.manager.HandleNoButtonClick(); break;
            default: visits.buttons.YesRateApp(); break;
        }
        w.Frames(1);
        Assert.False(visits.prompt.activeSelf);
        Assert.Equal(visitsUntilNext, visits.UntilPrompt());
    }

    [Fact]
    public void Rate_now_opens_the_store_page_and_the_prompt_never_returns()
    {
        using var w = new ServicesWorld();
        var visits = new Visits(w);
        visits.UntilPrompt();
        visits.buttons.YesRateApp();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.riftball.game"], w.opener.opened);
        Assert.Equal(1, w.Get("AppAlreadyRated"));
        Assert.True(w.Logged("Rate App: https://play.google.com/store/apps/details?id=com.riftball.game"));
        SettingsKeys.RateAppCounter.Set(w.settings, 100);
        Assert.False(visits.Next());
    }

    [Theory]
    [InlineData("https://play.google.com", "com.riftball.game", "https://play.google.com/store/apps/details?id=com.riftball.game")]
    [InlineData("https://store.example:8443/", "odd id&x=1/../#frag", "https://store.example:8443/store/apps/details?id=odd%20id%26x%3D1%2F..%2F%23frag")]
    [InlineData("http://play.google.com", "com.riftball.game", null)]
    [InlineData("play.google.com", "com.riftball.game", null)]
    [InlineData("javascript:alert(1)", "com.riftball.game", null)]
    [InlineData("https://user:secret@play.google.com", "com.riftball.game", null)]
    [InlineData("https://play.google.com/elsewhere?x=1", "com.riftball.game", null)]
    [InlineData("https://play.google.com", "", null)]
    public void The_store_address_is_https_with_the_identifier_escaped_or_refused(string host, string id, string? expected)
    {
        Assert.Equal(expected, StorePage.Address(host, id, out var refusal));
        Assert.Equal(expected == null, refusal != null);
    }

    [Fact]
    public void A_refused_store_configuration_opens_nothing_marks_nothing_and_says_why()
    {
        using var w = new ServicesWorld();
        var button = w.Visit<ShowStoreWebsite>("Menu", b => b.storeHost = "http://play.google.com");
        button.ShowWebsite();
        Assert.Empty(w.opener.opened);
        Assert.Equal(0, w.Get("AppAlreadyRated", absent: 0));
        Assert.True(w.Logged("not an https address"));
    }

    [Fact]
    public void The_system_opener_refuses_other_addresses_and_starts_no_browser_unless_the_window_allows_it()
    {
        var runtime = Runtime.CreateForTests();
        var opener = runtime.CreateObject("Opener").AddComponent<WebAddressOpener>();
        Assert.False(opener.launchesBrowser);
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(opener.Open("https://play.google.com/store/apps/details?id=com.riftball.game"));
        Assert.Contains(runtime.log.Captured, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Contains(runtime.log.Captured, l => l.Contains("no browser in this run", StringComparison.Ordinal));
    }
}
