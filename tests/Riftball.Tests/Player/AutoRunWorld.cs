/*
 * Registers two scenes on a test runtime: GameScene, put together by BuildGameScene, and
 * ScoreScene, which creates one object and counts its loads. The constructor loads neither; a test
 * attaches its player and then loads GameScene itself. Room describes a level as a template, and
 * the same room array goes to the DimensionManager together with the ball template. The references
 * between panel, countdown and buttons are set by hand in BuildGameScene.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Run;
using Riftball.Services;
using Timer = Riftball.Run.Timer;

namespace Riftball.Tests.Player;

/// <summary>
/// An endless-run scene built in code around the real ball: run manager, countdown, score,
/// panels, reveal mask, screenshot picture, sequencer, and small walled rooms with ledges.
/// One room can be made a trap (its exit sealed off), so runs also end.
/// </summary>
internal sealed class AutoRunWorld
{
    public readonly Runtime runtime;
    /// <summary>
    /// Goes up by one each time ScoreScene is built, which lets a test count how often play reached
    /// the score screen.
    /// </summary>
    public int scoreSceneLoads;

    public AutoRunWorld(int seed, bool withTrap)
    {
        runtime = Runtime.CreateForTests(seed);
        runtime.log.level = LogLevel.Warning;
        // Must come before GameScene loads, because BuildGameScene fetches the ball template from
        // the assets by name.
        BallTemplate.Register(runtime);
        // Two different ways out: "Steps" has its exit high on the right, above the upper ledge,
        // while "Floor" has it low on the left, about one unit from the entry portal at (-6, -13).
        var rooms = new List<ObjectTemplate> { Room("Steps", exit: new Vector2(5.5f, 9f)), Room("Floor", exit: new Vector2(-5.5f, -12f)) };
        if (withTrap) rooms.Add(Room("Trap", exit: new Vector2(0f, 10f), sealedExit: true));
        runtime.scenes.Register("GameScene", r => BuildGameScene(r, rooms.ToArray()));
        runtime.scenes.Register("ScoreScene", r => { r.CreateObject("ScoreScreen"); scoreSceneLoads++; });
    }

    private void BuildGameScene(Runtime r, ObjectTemplate[] rooms)
    {
        r.CreateObject("GameManager").AddComponent<GameManager>();
        var cam = r.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        // Orthographic size is half the view height, so the camera shows 32 units, the height of a
        // room.
        cam.AddComponent<Camera>().orthographicSize = 16f;

        var canvas = r.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var timerObject = r.CreateObject("Timer", canvas.transform);
        timerObject.AddComponent<Text>();
        var timer = timerObject.AddComponent<Timer>();
        timer.highColor = Color.white;
        timer.lowColor = Color.red;
        var score = r.CreateObject("Score", canvas.transform);
        score.AddComponent<Text>();
        score.AddComponent<Animator>();
        score.AddComponent<ScoreText>();
        var black = r.CreateObject("BlackPanel", canvas.transform);
        black.tag = "BlackPanel";
        black.AddComponent<Animator>();

        var panel = r.CreateObject("GainExtraLife_Canvas", canvas.transform);
        var panelAnimator = panel.AddComponent<Animator>();
        var countdown = r.CreateObject("Countdown", panel.transform);
        // The countdown needs three references: the text on its own object, the fill image on a
        // child, and the animator of the panel above it.
        var extraLife = countdown.AddComponent<ExtraLifeForVideoButton>();
        extraLife.timerTextMesh = countdown.AddComponent<Text>();
        extraLife.timerIndicatorImage = r.CreateObject("Fill", countdown.transform).AddComponent<Image>();
        extraLife.panelAnimator = panelAnimator;
        r.CreateObject("NoThanks", panel.transform).AddComponent<CancelAdsRewardButton>();
        var video = r.CreateObject("WatchVideo", panel.transform).AddComponent<RewardedVideoButton>();
        // The call is stored as a target object and a method name. Using nameof keeps the name
        // right if the method is renamed, where a plain string would only fail when the call is
        // made.
        video.methodsAfterVideo.calls.Add(new BoundCall { target = countdown, method = nameof(ExtraLifeForVideoButton.RespawnWithSecondChance) });

        var mask = r.CreateObject("DimensionMask");
        mask.tag = "DimensionMask";
        mask.AddComponent<Animator>();
        var collector = r.CreateObject("DiamondCollector");
        collector.tag = "DiamondCollector";
        collector.layer = BallSetup.IgnoreRaycastLayer;
        var picture = r.CreateObject("ScreenshotPicture");
        picture.AddComponent<SpriteRenderer>();
        picture.AddComponent<ScreenshotToSprite>();

        var sequencer = r.CreateObject("DimensionManager").AddComponent<DimensionManager>();
        sequencer.playerPrefab = r.assets.Get<ObjectTemplate>(BallTemplate.TemplateName);
        // All five difficulty lists hold the same array, so the choice of rooms stays the same as
        // the difficulty rises. Changing an element through one list would change it in the others
        // too.
        sequencer.noviceDimensions = rooms;
        sequencer.easyDimensions = rooms;
        sequencer.mediumDimensions = rooms;
        sequencer.hardDimensions = rooms;
        sequencer.toughDimensions = rooms;
    }

    /// <summary>
    /// An 18 x 32 room: floor, walls, two ledges climbing to the right, the entry portal low on the
    /// left facing right, the exit portal where given (inside a closed box when sealed).
    /// </summary>
    private static ObjectTemplate Room(string name, Vector2 exit, bool sealedExit = false) => new CodeTemplate(name, (r, parent) =>
    {
        var root = r.CreateObject(name, parent);
        root.tag = "Dimension";
        // Positions are local to the room's root, so the room keeps its shape wherever the root is
        // placed.
        void Slab(Vector2 at, Vector2 size)
        {
            var go = r.CreateObject("Platform", root.transform);
            go.tag = "Platform";
            go.transform.localPosition = at;
            go.AddComponent<BoxCollider2D>().size = size;
        }
        // Slabs are given by centre and size. The floor at y = -16.5 with height 1 has its top at
        // -16, and the side walls have their inner faces at x = -9 and 9.
        Slab(new Vector2(0, -16.5f), new Vector2(18, 1));
        Slab(new Vector2(-9.5f, 0), new Vector2(1, 34));
        Slab(new Vector2(9.5f, 0), new Vector2(1, 34));
        Slab(new Vector2(-9.5f + 0, 16.5f), new Vector2(18, 1));
        // The ledges are 6 wide. The lower one spans x -6 to 0 with its top at -6.6, the upper one
        // x 1.5 to 7.5 with its top at 1.9.
        Slab(new Vector2(-3f, -7f), new Vector2(6, 0.8f));
        Slab(new Vector2(4.5f, 1.5f), new Vector2(6, 0.8f));
        // The side pieces overlap the top and bottom ones, leaving no gap at the corners. Inside,
        // 2.4 units remain to each side and 2.3 up and down, so the exit trigger of radius 1.2
        // lies wholly within the box and cannot be touched from outside.
        if (sealedExit)
        {
            Slab(exit + new Vector2(0, -2.6f), new Vector2(6, 0.6f));
            Slab(exit + new Vector2(-2.7f, 0), new Vector2(0.6f, 5));
            Slab(exit + new Vector2(2.7f, 0), new Vector2(0.6f, 5));
            Slab(exit + new Vector2(0, 2.6f), new Vector2(6, 0.6f));
        }

        var entry = r.CreateObject("EntryPortal", root.transform);
        entry.tag = "Portal";
        entry.transform.localPosition = new Vector2(-6f, -13f);
        entry.AddComponent<Animator>();
        entry.AddComponent<AudioSource>();
        entry.AddComponent<PortalPlayerSpawn>();
        // Both portals carry the "Portal" tag; this flag is what tells entry from exit.
        entry.AddComponent<PortalScript>().isNextPortal = false;

        var exitPortal = r.CreateObject("ExitPortal", root.transform);
        exitPortal.tag = "Portal";
        exitPortal.transform.localPosition = exit;
        exitPortal.AddComponent<Animator>();
        exitPortal.AddComponent<NextPortalScript>();
        exitPortal.AddComponent<PortalScript>().isNextPortal = true;
        // The trigger area is a child of its own, so its layer applies to it alone and not to the
        // portal object.
        var trigger = r.CreateObject("Trigger", exitPortal.transform);
        trigger.layer = BallSetup.IgnoreRaycastLayer;
        var area = trigger.AddComponent<CircleCollider2D>();
        area.radius = 1.2f;
        area.isTrigger = true;
        trigger.AddComponent<AudioSource>();
        trigger.AddComponent<PortalTrigger>();
        return root;
    });
}
