using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.LevelObjects;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.Dimensions;

/// <summary>
/// The steering buttons are drawn over the bottom corners of the game view, and a thumb sits on
/// them: an exit place or a spike ball there cannot be seen, so the player would steer blind into
/// it or never find the way out. The buttons' rectangles come from the run's own camera and
/// controls, laid out on a 9:16 game view as the camera fitting always shows the run, and cut to
/// the part of each picture that is painted solid; spike balls and portals are measured the same
/// way, by the solid part of their pictures. A bonus place is held to the same rule, at the
/// larger of its pick-up area and its icon at the top of its pulse, and must also keep clear of
/// the tile's exit places: a bonus sitting in an exit portal is taken only by leaving.
/// </summary>
public sealed class SteeringButtonClearanceTests
{
    /// <summary>Room left between a button's edge and anything the player must see (about 15 px of the 1080 px wide layout).</summary>
    private const float Margin = 0.25f;

    /// <summary>Long enough for every patrol, lift and orbit of the tiles to come full circle.</summary>
    private const int FramesToWatch = 20 * 60;

    private static readonly string[] ButtonNames = { "LeftButton", "RightButton" };

    /// <summary>Soft shadows and glows fade out below this alpha; the eye takes them for background.</summary>
    private const byte SolidAlpha = 128;

    /// <summary>The solid part of a picture as fractions of its width and height, measured from its bottom-left corner (y up).</summary>
    private static (Vector2 min, Vector2 max) SolidPart(Sprite sprite)
    {
        var image = sprite.image!;
        int x0 = image.width, x1 = -1, y0 = image.height, y1 = -1;
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
                if (image.Alpha(x, y) >= SolidAlpha)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        Assert.True(x1 >= 0, $"{sprite.name} has nothing painted solid");
        // Image rows run top down.
        return (new Vector2(x0 / (float)image.width, 1f - (y1 + 1) / (float)image.height),
                new Vector2((x1 + 1) / (float)image.width, 1f - y0 / (float)image.height));
    }

    /// <summary>Radius of the solid part of a round picture, as a fraction of half its width.</summary>
    private static float SolidRadiusFraction(Sprite sprite)
    {
        var (min, max) = SolidPart(sprite);
        return new[] { 0.5f - min.X, max.X - 0.5f, 0.5f - min.Y, max.Y - 0.5f }.Max() * 2f;
    }

    public static TheoryData<string> Tiles() => new(
        Directory.EnumerateFiles(Path.Combine(RunContent.Root(), "dimensions"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal));

    private static Runtime Installed()
    {
        var runtime = Runtime.CreateForTests(5);
        var errors = RunContent.Install(runtime);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        return runtime;
    }

    /// <summary>The two buttons' rectangles in world units, from the shipped camera and controls templates.</summary>
    private static List<(string name, Rect world)> ButtonRects()
    {
        var runtime = Installed();
        runtime.screenWidth = 1080;
        runtime.screenHeight = 1920;
        var camera = runtime.Instantiate(RunContent.Template(runtime, "Main Camera"), Vector2.Zero).GetComponent<Camera>()!;
        var controls = runtime.Instantiate(RunContent.Template(runtime, "PlayerControls"), Vector2.Zero);
        runtime.RunFrames(1);

        var canvas = controls.GetComponent<Canvas>()!;
        var rects = new List<(string, Rect)>();
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var name in ButtonNames)
        {
            var buttonObject = controls.transform.Find(name)!.gameObject;
            var button = buttonObject.GetComponent<RectTransform>()!;
            var (solidMin, solidMax) = SolidPart(buttonObject.GetComponent<Image>()!.sprite!);
            var r = button.rect;
            var local = new Rect(r.x + r.width * solidMin.X, r.y + r.height * solidMin.Y, r.width * (solidMax.X - solidMin.X), r.height * (solidMax.Y - solidMin.Y));
            var m = button.localToCanvasMatrix;
            corners[0] = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
            corners[1] = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
            corners[2] = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
            corners[3] = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in corners)
            {
                var world = camera.ScreenToWorldPoint(canvas.CanvasToScreen(corner));
                min = Vector2.Min(min, world);
                max = Vector2.Max(max, world);
            }
            rects.Add((name, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y)));
        }
        return rects;
    }

    private static float DistanceToRect(Vector2 p, Rect r)
    {
        float dx = Math.Max(0f, Math.Max(r.xMin - p.X, p.X - r.xMax));
        float dy = Math.Max(0f, Math.Max(r.yMin - p.Y, p.Y - r.yMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The button a disc of that radius reaches into, plain or with the tile shown mirrored; null when clear.</summary>
    private static string? CoveringButton(List<(string name, Rect world)> buttons, Vector2 centre, float radius)
    {
        foreach (var (name, world) in buttons)
        {
            if (DistanceToRect(centre, world) < radius + Margin) return name;
            if (DistanceToRect(new Vector2(-centre.X, centre.Y), world) < radius + Margin) return name + " (mirrored)";
        }
        return null;
    }

    private static readonly string[] BonusTemplates =
    {
        LevelObjectTemplates.SpeedBonus, LevelObjectTemplates.ScaleBonus,
        LevelObjectTemplates.DifficultyBonus, LevelObjectTemplates.DirectionSpeedBonus,
    };

    /// <summary>The reach of the largest bonus: its pick-up area or its icon swollen to the top of its pulse, whichever is wider.</summary>
    private static float BonusRadius(Runtime runtime)
    {
        float radius = 0f;
        foreach (var name in BonusTemplates)
        {
            var bonus = runtime.Instantiate(RunContent.Template(runtime, name), new Vector2(100f, 100f));
            radius = Math.Max(radius, bonus.GetComponent<CircleCollider2D>()!.radius);
            var icon = bonus.transform.Find("Icon")!.gameObject;
            var picture = icon.GetComponent<SpriteRenderer>()!.sprite!;
            float swell = Math.Max(1f, icon.GetComponent<SizePingPong>()?.largerScale ?? 1f);
            radius = Math.Max(radius, picture.pixelWidth / picture.pixelsPerUnit * 0.5f * swell * SolidRadiusFraction(picture));
            runtime.Destroy(bonus);
        }
        return radius;
    }

    private static float ExitRadius(GameObject tile)
    {
        var ring = tile.transform.Find("ExitPortal")!.Find("Ring")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!;
        return ring.pixelWidth / ring.pixelsPerUnit * 0.5f * SolidRadiusFraction(ring);
    }

    [Fact]
    public void The_buttons_sit_in_the_bottom_corners_of_the_view()
    {
        var buttons = ButtonRects();
        Assert.Equal(2, buttons.Count);
        foreach (var (name, world) in buttons)
        {
            Assert.True(world.width > 3f && world.height > 3f, $"{name}: {world.width:F2} x {world.height:F2}");
            Console.WriteLine($"{name}: x {world.xMin:F2}..{world.xMax:F2}, y {world.yMin:F2}..{world.yMax:F2}");
            Assert.True(world.yMin > -16f && world.yMax < -8f, $"{name}: y {world.yMin:F2}..{world.yMax:F2}");
            Assert.True(world.xMin > -9f && world.xMax < 9f && (world.xMax < -2f || world.xMin > 2f), $"{name}: x {world.xMin:F2}..{world.xMax:F2}");
        }
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void No_exit_place_or_spike_ball_hides_under_a_steering_button_mirrored_or_not(string name)
    {
        var buttons = ButtonRects();
        var runtime = Installed();
        var tile = runtime.Instantiate(RunContent.Template(runtime, name), Vector2.Zero);
        runtime.RunFrames(1);

        var problems = new List<string>();

        // An exit portal opens on any of the exit places, at the size its ring is painted.
        float exitRadius = ExitRadius(tile);
        foreach (var place in runtime.FindGameObjectsWithTag(PortalSpawnHandler.SpawnPointTag))
        {
            var covering = CoveringButton(buttons, place.transform.position, exitRadius);
            if (covering != null) problems.Add($"the exit place {place.name} at {place.transform.position} is under the {covering}");
        }

        // Spike balls that patrol, lift, orbit or pulse are watched through their whole round.
        // Spike balls are pictures; a deadly curve is a drawn line, whose ends a tile keeps off the buttons by hand.
        var enemies = tile.GetComponentsInChildren<EnemyScript>(includeInactive: true)
            .Where(e => e.gameObject.GetComponent<SpriteRenderer>()?.sprite != null)
            .Select(e => (e.gameObject, sprite: e.gameObject.GetComponent<SpriteRenderer>()!)).ToList();
        var solidFraction = enemies.Select(e => e.sprite.sprite!).Distinct().ToDictionary(s => s, SolidRadiusFraction);
        var reported = new HashSet<GameObject>();
        for (int frame = 0; frame < FramesToWatch && reported.Count < enemies.Count; frame++)
        {
            foreach (var (enemy, sprite) in enemies)
            {
                if (reported.Contains(enemy)) continue;
                // Measured from the picture and the scale, not the bounds: a spinning ball's box swells at 45 degrees.
                var picture = sprite.sprite!;
                var scale = enemy.transform.lossyScale;
                var centre = (Vector2)enemy.transform.position;
                float radius = picture.pixelWidth / picture.pixelsPerUnit * 0.5f * Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y)) * solidFraction[picture];
                var covering = CoveringButton(buttons, centre, radius);
                if (covering == null) continue;
                reported.Add(enemy);
                problems.Add($"the spike ball {enemy.name} at {centre} (frame {frame}) is under the {covering}");
            }
            runtime.RunFrames(1);
        }

        Assert.True(problems.Count == 0, $"{name}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void No_bonus_place_hides_under_a_steering_button_or_sits_on_an_exit_place(string name)
    {
        var buttons = ButtonRects();
        var runtime = Installed();
        float bonusRadius = BonusRadius(runtime);
        var tile = runtime.Instantiate(RunContent.Template(runtime, name), Vector2.Zero);
        runtime.RunFrames(1);

        float exitRadius = ExitRadius(tile);
        var exits = runtime.FindGameObjectsWithTag(PortalSpawnHandler.SpawnPointTag).Select(p => (Vector2)p.transform.position).ToList();
        var problems = new List<string>();
        foreach (var place in runtime.FindGameObjectsWithTag(DressingTags.BonusSpawnPoint))
        {
            var centre = (Vector2)place.transform.position;
            var covering = CoveringButton(buttons, centre, bonusRadius);
            if (covering != null) problems.Add($"the bonus place {place.name} at {centre} is under the {covering}");
            foreach (var exit in exits)
            {
                float gap = Vector2.Distance(centre, exit) - bonusRadius - exitRadius;
                if (gap < Margin) problems.Add($"the bonus place {place.name} at {centre} overlaps the exit place at {exit} (gap {gap:F2})");
            }
        }

        Assert.True(problems.Count == 0, $"{name} (bonus reach {bonusRadius:F2}, exit ring {exitRadius:F2}):\n" + string.Join("\n", problems));
    }
}
