/*
 * Builds and drives the endless-run scene that the run tests share. The constructor only creates
 * the runtime and registers scene builders; Load then runs BuildGameScene, which creates the
 * objects and fills the public fields that tests read. The canvas comes either from BuildCanvas,
 * with bare components, or from TakeContentCanvas, which instantiates the content file and looks
 * up the same parts in it. After loading, tests move time on with Seconds and watch the fields,
 * IsOpen and sceneName. Ball and Dimension are static templates that can also be used without a
 * RunWorld.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Engine.UI;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Run;
using Timer = Riftball.Run.Timer;
using Riftball.Services;

namespace Riftball.Tests.Run;

/// <summary>
/// A small endless-run scene built in code: run manager, countdown, reveal mask, diamond
/// collector, black panel, second-chance panel and a sequencer with tiny dimension templates.
/// </summary>
internal sealed class RunWorld
{
    /// <summary>
    /// Length of one test frame in seconds, used to turn times into frame counts.
    /// </summary>
    public const float Frame = 1f / 60f;

    public readonly Runtime runtime;
    /// <summary>
    /// Names of the scenes in the order they were built. GameScene is added at the end of its
    /// builder, so it appears only if the whole build went through.
    /// </summary>
    public readonly List<string> loads = new();
    /// <summary>
    /// This field and those below it are filled while GameScene is built, so they are null until
    /// Load has been called. Building the scene again replaces them with the new objects.
    /// </summary>
    public GameManager manager = null!;
    public DimensionManager sequencer = null!;
    public Timer timer = null!;
    public GameObject mask = null!;
    public GameObject collector = null!;
    public GameObject blackPanel = null!;
    public GameObject secondChancePanel = null!;
    public ExtraLifeForVideoButton extraLife = null!;
    public CancelAdsRewardButton decline = null!;

    /// <summary>Tunes the sequencer before the scene wakes (tiers, start values).</summary>
    public Action<DimensionManager>? configure;

    /// <summary>Take the countdown, score and panels from the content file "RunCanvas" instead of building them here.</summary>
    public readonly bool contentCanvas;
    /// <summary>
    /// Set only when the canvas is taken from the content file; with the canvas built in code it
    /// stays null.
    /// </summary>
    public GameObject? canvas;

    /// <summary>
    /// Builds no scene yet. With contentCanvas the game's content is installed first, because the
    /// scene builder takes its templates from it, and mistakes in the content are thrown here with
    /// all their messages.
    /// </summary>
    public RunWorld(int seed = 7, Action<DimensionManager>? configure = null, bool contentCanvas = false)
    {
        this.configure = configure;
        this.contentCanvas = contentCanvas;
        runtime = Runtime.CreateForTests(seed);
        if (contentCanvas)
        {
            var errors = RunContent.Install(runtime);
            if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors.Select(e => e.Message)));
        }
        runtime.scenes.Register("GameScene", BuildGameScene);
        // The scenes a run can lead to hold a single named object, so a change of scene completes
        // and can be checked without their real contents.
        foreach (var name in new[] { "ScoreScene", "MainMenu", "GameModesScene" })
            runtime.scenes.Register(name, r => { r.CreateObject(name); loads.Add(name); });
    }

    /// <summary>
    /// Returns the world itself, so that a test can create and load it in one expression.
    /// </summary>
    public RunWorld Load()
    {
        runtime.LoadSceneImmediately("GameScene");
        return this;
    }

    public string sceneName => runtime.activeScene.name;

    /// <summary>
    /// Read from the sequencer on each call, so it follows the ball the sequencer holds at that
    /// moment and can be null when there is none.
    /// </summary>
    public GameObject? ball => sequencer.playerObj;

    /// <summary>
    /// Rounds to the nearest frame, since the division may land just below a whole number: 0.85 s
    /// should be 51 frames, and cutting off a 50.9999 would lose one.
    /// </summary>
    public void Seconds(float seconds) => runtime.RunFrames((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Reads the flag that asks for the open state, not the state the animation has reached, so it
    /// can be true while a panel is still moving.
    /// </summary>
    public static bool IsOpen(GameObject go) => go.GetComponent<Animator>()!.GetBool("isOpen");

    /// <summary>
    /// Runs each time GameScene is loaded. The sequencer is created after the manager, canvas, mask
    /// and collector, and its templates are assigned before configure is called, so a test can
    /// still replace any of them.
    /// </summary>
    private void BuildGameScene(Runtime r)
    {
        var managerObject = r.CreateObject("GameManager");
        manager = managerObject.AddComponent<GameManager>();

        if (contentCanvas) TakeContentCanvas(r);
        else BuildCanvas(r);

        if (contentCanvas) mask = r.Instantiate(RunContent.Template(r, "DimensionMask"));
        else
        {
            // Without the content the mask is just a tagged object with an animator, enough to be
            // found and told to open, but it has no reveal to show.
            mask = r.CreateObject("DimensionMask");
            mask.tag = "DimensionMask";
            mask.AddComponent<Animator>();
        }

        collector = r.CreateObject("DiamondCollector");
        collector.tag = "DiamondCollector";

        var sequencerObject = r.CreateObject("DimensionManager");
        sequencer = sequencerObject.AddComponent<DimensionManager>();
        sequencer.playerPrefab = Ball();
        // Each tier gets two dimensions whose names begin with the tier, so the name of a spawned
        // tile tells which list it was drawn from.
        sequencer.noviceDimensions = [Dimension("NoviceA"), Dimension("NoviceB")];
        sequencer.easyDimensions = [Dimension("EasyA"), Dimension("EasyB")];
        sequencer.mediumDimensions = [Dimension("MediumA"), Dimension("MediumB")];
        sequencer.hardDimensions = [Dimension("HardA"), Dimension("HardB")];
        sequencer.toughDimensions = [Dimension("ToughA"), Dimension("ToughB")];
        configure?.Invoke(sequencer);

        loads.Add("GameScene");
    }

    /// <summary>
    /// Makes the smallest canvas the run's components can work with. The object names match those
    /// looked up in TakeContentCanvas, so both ways fill the same fields.
    /// </summary>
    private void BuildCanvas(Runtime r)
    {
        var canvas = r.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var timerObject = r.CreateObject("Timer", canvas.transform);
        timerObject.AddComponent<Text>();
        timer = timerObject.AddComponent<Timer>();
        timer.highColor = Color.white;
        timer.lowColor = Color.red;

        var scoreObject = r.CreateObject("Score", canvas.transform);
        scoreObject.AddComponent<Text>();
        scoreObject.AddComponent<Animator>();
        scoreObject.AddComponent<ScoreText>();

        blackPanel = r.CreateObject("BlackPanel", canvas.transform);
        blackPanel.tag = "BlackPanel";
        blackPanel.AddComponent<Animator>();

        secondChancePanel = r.CreateObject("GainExtraLife_Canvas", canvas.transform);
        var panelAnimator = secondChancePanel.AddComponent<Animator>();
        var countdown = r.CreateObject("Countdown", secondChancePanel.transform);
        extraLife = countdown.AddComponent<ExtraLifeForVideoButton>();
        extraLife.timerTextMesh = countdown.AddComponent<Text>();
        var fill = r.CreateObject("Fill", countdown.transform);
        extraLife.timerIndicatorImage = fill.AddComponent<Image>();
        // The countdown sits on a child, while the animator that opens and closes the offer
        // belongs to the panel above it, so it has to be handed over.
        extraLife.panelAnimator = panelAnimator;
        var declineObject = r.CreateObject("NoThanks", secondChancePanel.transform);
        decline = declineObject.AddComponent<CancelAdsRewardButton>();
    }

    /// <summary>
    /// The timer and the two panels are found by name directly below the canvas root, the offer's
    /// two components anywhere inside its panel. A missing object leads to a null reference while
    /// the scene is being built.
    /// </summary>
    private void TakeContentCanvas(Runtime r)
    {
        canvas = r.Instantiate(RunContent.Template(r, "RunCanvas"));
        timer = canvas.transform.Find("Timer")!.gameObject.GetComponent<Timer>()!;
        blackPanel = canvas.transform.Find("BlackPanel")!.gameObject;
        secondChancePanel = canvas.transform.Find("GainExtraLife_Canvas")!.gameObject;
        extraLife = secondChancePanel.GetComponentInChildren<ExtraLifeForVideoButton>()!;
        decline = secondChancePanel.GetComponentInChildren<CancelAdsRewardButton>()!;
    }

    /// <summary>The ball: a circle body with the player's movement, tagged "Player".</summary>
    public static ObjectTemplate Ball() => new CodeTemplate("Ball", (r, parent) =>
    {
        var go = r.CreateObject("Ball", parent);
        go.tag = "Player";
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity the ball moves only through its own movement or where a test puts it.
        body.gravityScale = 0f;
        go.AddComponent<CircleCollider2D>().radius = 0.5f;
        go.AddComponent<AudioSource>();
        go.AddComponent<PlayerMovement>();
        return go;
    });

    /// <summary>
    /// A dimension tile: an entry portal turned by <paramref name="entryRotation"/>, and an exit
    /// portal far to the right whose trigger area takes the ball.
    /// </summary>
    public static ObjectTemplate Dimension(string name, float entryRotation = 0f) => new CodeTemplate(name, (r, parent) =>
    {
        var root = r.CreateObject(name, parent);
        root.tag = "Dimension";

        var entry = r.CreateObject("EntryPortal", root.transform);
        entry.tag = "Portal";
        entry.transform.localPosition = new Vector2(-4f, 2f);
        // Turns the entry portal only; the exit portal is a sibling and keeps its own rotation.
        entry.transform.localRotation = entryRotation;
        entry.AddComponent<Animator>();
        entry.AddComponent<AudioSource>();
        entry.AddComponent<PortalPlayerSpawn>();

        var exit = r.CreateObject("ExitPortal", root.transform);
        exit.tag = "Portal";
        // Ten units right of the entry portal and six above it, so a ball that appears at the
        // entry doesn't touch the exit's area.
        exit.transform.localPosition = new Vector2(6f, 8f);
        exit.AddComponent<Animator>();
        exit.AddComponent<NextPortalScript>();
        // The area sits on a child at the exit portal's centre. With its radius of 1 and the
        // ball's 0.5, the ball's centre has to come within 1.5 units to touch it.
        var trigger = r.CreateObject("Trigger", exit.transform);
        var area = trigger.AddComponent<CircleCollider2D>();
        area.radius = 1f;
        area.isTrigger = true;
        trigger.AddComponent<AudioSource>();
        trigger.AddComponent<PortalTrigger>();
        return root;
    });
}
