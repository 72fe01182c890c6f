using Riftball.TestSupport;
using Raylib_cs;
using Riftball.Engine.Hosting;
using Riftball.Engine.Rendering;
using Color = Riftball.Engine.Color;

namespace Riftball.Engine.Tests.Rendering;

/// <summary>The one test that opens a real window (a private Xvfb when there is no display).</summary>
public partial class WindowTests
{
    private sealed class Panel : Component, IOverlayDrawer
    {
        public int overlayOrder => 0;
        public override void OnEnable() => runtime.render.RegisterOverlay(this);
        public override void OnDisable() => runtime.render.UnregisterOverlay(this);

        public void DrawOverlay(RenderSystem render)
        {
            render.DrawRoundedRect(new Rect(10, 10, 120, 60), 12, Color.white);
            render.DrawRect(new Rect(10, 140, 40, 40), new Color(1, 1, 0));
            render.DrawText("Score 120", new Vector2(20, 90), 28, Color.black, TextAlignment.Left, FontStyle.Bold);
        }
    }

    /// <summary>Renders the main camera into an off-screen texture once and reads it back.</summary>
    private sealed class ReadBack : Component
    {
        public PixelImage? pixels;
        public override void Update()
        {
            if (runtime.time.frameCount != 3) return;
            var cam = runtime.render.mainCamera!;
            var target = runtime.render.CreateRenderTexture(cam.pixelWidth / 2, cam.pixelHeight / 2);
            cam.targetTexture = target;
            cam.Render();
            cam.targetTexture = null;
            pixels = target.ReadPixels();
            target.Release();
        }
    }

    /// <summary>The main camera both picture tests look through: ten units high, over blue.</summary>
    private static Camera BlueMainCamera(Runtime rt)
    {
        var camGo = rt.CreateObject("Main Camera");
        camGo.tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.backgroundColor = new Color(0, 0, 1);
        return cam;
    }

    private static SpriteRenderer Square(Runtime rt, string name, Vector2 at, Color color, int order)
    {
        var go = rt.CreateObject(name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = new Canvas2D(64, 64).Clear(Color.white).ToSprite(name, 32f); // 2 x 2 units
        sr.color = color;
        sr.sortingOrder = order;
        return sr;
    }

    [Fact]
    public void Desktop_host_draws_cameras_sprites_in_order_and_the_overlay_into_the_screenshot()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window test not run: {why}");
            return;
        }
        var rt = Runtime.CreateForTests();
        var cam = BlueMainCamera(rt);
        // A second camera in the bottom-right corner, drawn after the main one, looking at the red square.
        var insetGo = rt.CreateObject("Inset Camera");
        insetGo.transform.position = new Vector2(0, 2.5f);
        var inset = insetGo.AddComponent<Camera>();
        inset.rect = new Rect(0.6f, 0.05f, 0.35f, 0.2f);
        inset.depth = 1;
        inset.orthographicSize = 3;
        inset.backgroundColor = new Color(1, 0, 1);
        Square(rt, "top", new Vector2(0, 2.5f), new Color(1, 0, 0), 0);
        // Drawn later but behind: a lower order must not cover the red square.
        Square(rt, "behind", new Vector2(0, 2.5f), new Color(0, 1, 0), -1);
        Square(rt, "bottom", new Vector2(0, -2.5f), new Color(0, 1, 0), 0);
        rt.CreateObject("ui").AddComponent<Panel>();
        var readBack = rt.CreateObject("read back").AddComponent<ReadBack>();
        // A picture with a round hole cut by a sprite mask (the reveal of a new level works so).
        var picture = Square(rt, "picture", new Vector2(-1.5f, -4f), new Color(1, 0.5f, 0), 5);
        picture.transform.localScale = new Vector2(1.2f, 0.5f);
        picture.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var hole = rt.CreateObject("hole");
        hole.transform.position = new Vector2(-1.5f, -4f);
        hole.transform.localScale = new Vector2(0.5f, 0.5f);
        hole.AddComponent<SpriteMask>().sprite = new Sprite("disc", Canvas2D.Disc(64), 64f);
        // A tiny picture blown up: filtering at its edges reads beyond them, which must not reach
        // whatever lies next to it on a shared texture.
        var tiny = rt.CreateObject("tiny").AddComponent<SpriteRenderer>();
        tiny.transform.position = new Vector2(1.9f, 0);
        tiny.sprite = new Canvas2D(4, 4).Clear(new Color(1, 1, 0)).ToSprite("tiny", 2f); // 2 x 2 units
        tiny.sortingOrder = 6;

        string path = Path.Combine(Path.GetTempPath(), $"riftball-window-{Guid.NewGuid():N}.png");
        try
        {
            var host = new DesktopHost();
            int code = host.Run(rt, maxFrames: 5, screenshotPath: path);
            Assert.Equal(0, code);
            Assert.True(File.Exists(path));

            // Read back from a render texture: upright, red square above, green below.
            var pixels = readBack.pixels!;
            Assert.Equal((cam.pixelWidth / 2, cam.pixelHeight / 2), (pixels.width, pixels.height));
            Assert.Equal(Color.FromBytes(255, 0, 0), pixels.GetPixel(pixels.width / 2, pixels.height / 4));
            Assert.Equal(Color.FromBytes(0, 255, 0), pixels.GetPixel(pixels.width / 2, pixels.height * 3 / 4));

            var image = Raylib.LoadImage(path);
            Assert.True(image.Width > 0, "the screenshot did not decode");
            try
            {
                Assert.Equal(rt.screenWidth, image.Width);
                Assert.Equal(rt.screenHeight, image.Height);
                var top = cam.WorldToScreenPoint(new Vector2(0, 2.5f));
                var bottom = cam.WorldToScreenPoint(new Vector2(0, -2.5f));
                AssertNear(image, top, 255, 0, 0, "the red square above the centre (drawn over the green one)");
                AssertNear(image, bottom, 0, 255, 0, "the green square below the centre");
                AssertNear(image, new Vector2(image.Width - 5, image.Height - 5), 0, 0, 255, "the camera's background");
                AssertNear(image, new Vector2(70, 40), 255, 255, 255, "the overlay's panel");
                AssertNear(image, cam.WorldToScreenPoint(new Vector2(-1.5f, -4f)), 0, 0, 255, "the hole the mask cuts into the orange picture");
                AssertNear(image, cam.WorldToScreenPoint(new Vector2(-2.4f, -4f)), 255, 128, 0, "the orange picture outside the mask");
                AssertNear(image, new Vector2(30, 160), 255, 255, 0, "the overlay's plain rectangle");
                AssertNear(image, cam.WorldToScreenPoint(new Vector2(0.9f, 0)) + new Vector2(3, 0), 255, 255, 0, "the tiny picture's left edge");
                AssertNear(image, cam.WorldToScreenPoint(new Vector2(1.9f, 1f)) + new Vector2(0, 3), 255, 255, 0, "the tiny picture's top edge");
                AssertNear(image, inset.WorldToScreenPoint(new Vector2(0, 2.5f)), 255, 0, 0, "the red square seen by the inset camera");
                AssertNear(image, inset.WorldToScreenPoint(new Vector2(2.9f, 2.5f + 2.9f)), 255, 0, 255, "the inset camera's background");
                Assert.True(CountDark(image, new Rect(20, 90, 130, 34)) > 40, "the score text drew no dark pixels");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            // RIFTBALL_KEEP_SCREENSHOT=file keeps the picture for a look by eye.
            if (Environment.GetEnvironmentVariable("RIFTBALL_KEEP_SCREENSHOT") is { Length: > 0 } keep && File.Exists(path)) File.Copy(path, keep, true);
            File.Delete(path);
            TestDisplay.Release();
        }
    }

    /// <summary>Enables its renderers in one frame's update, as a tile being built or an effect being made does.</summary>
    private sealed class LateArrivals : Component
    {
        public readonly List<Renderer2D> renderers = new();
        public override void Update()
        {
            if (runtime.time.frameCount == 2) foreach (var r in renderers) r.gameObject.SetActive(true);
        }
        public override void LateUpdate()
        {
            // Switched off again in the same frame: it never draws, so it needs no place on the card.
            if (runtime.time.frameCount == 2) renderers[^1].gameObject.SetActive(false);
        }
    }

    /// <summary>Drawn first: notes what of the arrivals' pictures is already on the card (or painted) when a frame's drawing starts.</summary>
    private sealed class FirstToDraw : Renderer2D
    {
        public readonly List<Renderer2D> watched = new();
        public readonly List<string> seen = new();
        public override Rect bounds => default;
        internal override void Draw(WorldBatch batch)
        {
            if (runtime.time.frameCount != 2) return;
            foreach (var r in watched)
                seen.Add(r.drawnSprite is not { } s ? "none" : !s.isPainted ? "unpainted" : runtime.render.IsUploaded(s.image!) ? "uploaded" : "not uploaded");
        }
    }

    [Fact]
    public void Pictures_of_renderers_enabled_in_a_frame_are_on_the_card_before_it_draws_and_unfinished_paintings_are_not_awaited_early()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window test not run: {why}");
            return;
        }
        var rt = Runtime.CreateForTests();
        BlueMainCamera(rt);
        var first = rt.CreateObject("first").AddComponent<FirstToDraw>();
        first.sortingOrder = -100;
        var arrivals = rt.CreateObject("arrivals").AddComponent<LateArrivals>();
        var sprite = Square(rt, "square", new Vector2(1, 0), new Color(1, 0, 0), 0);
        // An effect draws nothing until it emits; its picture still goes up with the rest.
        var effect = rt.CreateObject("effect").AddComponent<ParticleSystem>();
        effect.sprite = new Canvas2D(8, 8).Clear(Color.white).ToSprite("spark", 8f);
        var unfinished = Square(rt, "unfinished", new Vector2(-1, 0), new Color(0, 1, 0), 0);
        unfinished.sprite = new Sprite("later", 16, 16, 16f, () => new PixelImage(16, 16));
        var leftAgain = Square(rt, "left again", new Vector2(0, 2), new Color(0, 0, 1), 0);
        foreach (Renderer2D r in new Renderer2D[] { sprite, effect, unfinished, leftAgain })
        {
            r.gameObject.SetActive(false);
            arrivals.renderers.Add(r);
            first.watched.Add(r);
        }
        try
        {
            Assert.Equal(0, new DesktopHost().Run(rt, maxFrames: 4, screenshotPath: null));
            Assert.Equal(["uploaded", "uploaded", "unpainted", "not uploaded"], first.seen);
        }
        finally { TestDisplay.Release(); }
    }

    /// <summary>Looks at the card once, late in a long run.</summary>
    private sealed class CardWatch : Component
    {
        public long atFrame;
        public readonly List<PixelImage> watched = new();
        public readonly List<bool> onCard = new();
        public GameObject? shownOnce;
        public override void Update()
        {
            if (runtime.time.frameCount == 3) shownOnce?.SetActive(false);
            if (runtime.time.frameCount != atFrame) return;
            foreach (var image in watched) onCard.Add(runtime.render.IsUploaded(image));
            onCard.Add(runtime.render.IsUploaded(runtime.render.SharedOpaqueBlack(runtime.screenWidth, runtime.screenHeight)));
        }
    }

    [Fact]
    public void Pictures_kept_on_the_card_go_up_undrawn_once_painted_and_outlast_the_eviction_of_unused_ones_the_views_black_one_too()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window test not run: {why}");
            return;
        }
        var rt = Runtime.CreateForTests();
        BlueMainCamera(rt);
        var kept = new Canvas2D(16, 16).Clear(Color.white).ToSprite("kept", 16f);
        int paintings = 0;
        rt.assets.Register("kept", () => kept);
        rt.assets.Register("unfinished", () => new Sprite("unfinished", 16, 16, 16f, () => { paintings++; return new PixelImage(16, 16); }));
        rt.assets.MakeAhead<Sprite>(["kept", "unfinished"]);
        rt.render.KeepOnCard(["kept", "unfinished", "no such picture"]);
        rt.render.KeepViewBlackOnCard();
        // Drawn for two frames, then never again: it leaves the card like any picture unused for ten seconds.
        var shownOnce = Square(rt, "shown once", Vector2.Zero, new Color(1, 0, 0), 0);
        var watch = rt.CreateObject("watch").AddComponent<CardWatch>();
        watch.atFrame = 750;
        watch.shownOnce = shownOnce.gameObject;
        watch.watched.Add(kept.image!);
        watch.watched.Add(shownOnce.sprite!.image!);
        try
        {
            Assert.Equal(0, new DesktopHost { frameRateOverride = 0 }.Run(rt, maxFrames: 751, screenshotPath: null));
            // The kept picture, the one shown once, the view's black picture.
            Assert.Equal([true, false, true], watch.onCard);
            Assert.Equal(0, paintings);
        }
        finally { TestDisplay.Release(); }
    }

    /// <summary>
    /// Takes pictures of the main camera out of the frames' own drawing: one frame copies the view
    /// (a green square) and shows the picture over everything from then on; the next turns the
    /// square red under it. The target first holds a magenta picture, which must never show.
    /// </summary>
    private sealed class FrameCapture : Component
    {
        public RenderTexture? target, fallbackTarget;
        public SpriteRenderer? square, picture;
        public Camera? overlayCamera;
        public PixelImage? taken, fallback;

        public override void Update()
        {
            var render = runtime.render;
            var cam = render.mainCamera!;
            // The window settles its size in the first frames.
            switch (runtime.time.frameCount - 2)
            {
                case 1:
                    target = render.CreateRenderTexture(cam.pixelWidth, cam.pixelHeight);
                    fallbackTarget = render.CreateRenderTexture(cam.pixelWidth, cam.pixelHeight);
                    render.PrepareCapture(target);
                    var stale = cam.backgroundColor;
                    cam.backgroundColor = new Color(1, 0, 1);
                    render.RenderCamera(cam, target);
                    cam.backgroundColor = stale;
                    picture!.sprite = target.AsSprite("picture", Vector2.Zero, 32f);
                    // Stretched over exactly what the camera sees.
                    picture.transform.position = cam.ViewportToWorldPoint(Vector2.Zero);
                    float scale = 2f * cam.orthographicSize / picture.sprite.size.Y;
                    picture.transform.localScale = new Vector2(scale, scale);
                    break;
                case 2:
                    render.CaptureCameraThisFrame(cam, target!);
                    picture!.enabled = true;
                    break;
                case 3:
                    taken = target!.ReadPixels();
                    square!.color = new Color(1, 0, 0);
                    // A camera that draws over what is there cannot be copied from the view: drawn on its own.
                    render.CaptureCameraThisFrame(overlayCamera!, fallbackTarget!);
                    break;
                case 4:
                    fallback = fallbackTarget!.ReadPixels();
                    break;
            }
        }
    }

    [Fact]
    public void A_picture_of_a_camera_is_copied_from_the_frame_it_was_asked_in()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window test not run: {why}");
            return;
        }
        var rt = Runtime.CreateForTests();
        var cam = BlueMainCamera(rt);
        // Side bars as the game's letterbox makes them: the copy must take the camera's part of the view.
        cam.rect = new Rect(0.1f, 0f, 0.8f, 1f);
        var overlayGo = rt.CreateObject("Overlay Camera");
        var overlay = overlayGo.AddComponent<Camera>();
        overlay.orthographicSize = 5;
        overlay.depth = 1;
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.cullingMask = ~(1 << 1);
        overlay.rect = new Rect(0.7f, 0f, 0.3f, 0.2f);
        var square = Square(rt, "square", Vector2.Zero, new Color(0, 1, 0), 0);
        Square(rt, "above", new Vector2(0, 3f), new Color(1, 1, 0), 0);
        var picture = rt.CreateObject("picture").AddComponent<SpriteRenderer>();
        picture.sortingOrder = 100;
        picture.gameObject.layer = 1;
        picture.enabled = false;
        var capture = rt.CreateObject("capture").AddComponent<FrameCapture>();
        capture.square = square;
        capture.picture = picture;
        capture.overlayCamera = overlay;

        string path = Path.Combine(Path.GetTempPath(), $"riftball-capture-{Guid.NewGuid():N}.png");
        try
        {
            var host = new DesktopHost();
            Assert.Equal(0, host.Run(rt, maxFrames: 8, screenshotPath: path));

            var taken = capture.taken!;
            Assert.Equal((cam.pixelWidth, cam.pixelHeight), (taken.width, taken.height));
            Assert.Equal(Color.FromBytes(0, 255, 0), taken.GetPixel(taken.width / 2, taken.height / 2));
            Assert.Equal(Color.FromBytes(255, 255, 0), taken.GetPixel(taken.width / 2, taken.height / 2 - taken.height * 3 / 10));
            Assert.Equal(Color.FromBytes(0, 0, 255), taken.GetPixel(2, taken.height - 3));
            // Drawn on its own at the end of its frame: the square is red by then, and nothing is cleared but to black.
            var fallback = capture.fallback!;
            Assert.Equal(Color.FromBytes(255, 0, 0), fallback.GetPixel(fallback.width / 2, fallback.height / 2));
            Assert.Equal(Color.FromBytes(0, 0, 0), fallback.GetPixel(2, fallback.height - 3));

            var image = Raylib.LoadImage(path);
            try
            {
                // The picture lies over the square that turned red after it was taken.
                AssertNear(image, cam.WorldToScreenPoint(Vector2.Zero), 0, 255, 0, "the square as the picture took it");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            File.Delete(path);
            TestDisplay.Release();
        }
    }

    /// <summary>Lays an opaque picture of one-pixel red and green columns over exactly what the main camera sees.</summary>
    private sealed class StripedCover : Component
    {
        public SpriteRenderer? cover;

        public override void Update()
        {
            // The window settles its size in the first frames.
            if (runtime.time.frameCount != 3) return;
            var cam = runtime.render.mainCamera!;
            var image = new PixelImage(cam.pixelWidth, cam.pixelHeight);
            for (int y = 0; y < image.height; y++)
                for (int x = 0; x < image.width; x++)
                {
                    int i = (y * image.width + x) * 4;
                    image.rgba[i] = (byte)(x % 2 == 0 ? 255 : 0);
                    image.rgba[i + 1] = (byte)(x % 2 == 0 ? 0 : 255);
                    image.rgba[i + 3] = 255;
                }
            cover!.sprite = new Sprite("stripes", image, 32f) { pivot = Vector2.Zero, opaque = true };
            cover.transform.position = cam.ViewportToWorldPoint(Vector2.Zero);
            float scale = 2f * cam.orthographicSize / cover.sprite.size.Y;
            cover.transform.localScale = new Vector2(scale, scale);
            cover.enabled = true;
        }
    }

    [Fact]
    public void What_an_opaque_picture_or_a_mask_over_the_whole_view_hides_is_not_drawn_and_the_rest_looks_the_same()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window test not run: {why}");
            return;
        }
        var rt = Runtime.CreateForTests();
        var cam = BlueMainCamera(rt);
        // Under the cover: hidden once it shows, so not drawn from then on.
        Square(rt, "under", new Vector2(0, 3f), Color.white, 0);
        var cover = rt.CreateObject("cover").AddComponent<SpriteRenderer>();
        cover.sortingOrder = 5;
        cover.enabled = false;
        rt.CreateObject("stripes").AddComponent<StripedCover>().cover = cover;
        // Over the cover, a mask grown far past the view: a picture shown only outside it shows
        // nowhere, a sprite shown only inside it shows whole.
        var outside = Square(rt, "outside", new Vector2(-2f, 0), new Color(1, 0, 1), 6);
        outside.transform.localScale = new Vector2(2, 2);
        outside.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var inside = Square(rt, "inside", new Vector2(2f, -2f), new Color(1, 1, 0), 7);
        inside.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var mask = rt.CreateObject("mask");
        mask.transform.localScale = new Vector2(40, 40);
        mask.AddComponent<SpriteMask>().sprite = new Sprite("disc", Canvas2D.Disc(64), 64f);
        rt.stats.Enable(8);

        string path = Path.Combine(Path.GetTempPath(), $"riftball-cover-{Guid.NewGuid():N}.png");
        try
        {
            var host = new DesktopHost();
            Assert.Equal(0, host.Run(rt, maxFrames: 8, screenshotPath: path));
            // Two quads a frame: first the square under and the one inside, then the cover and the one inside.
            string report = rt.stats.Report();
            Assert.True(report.Contains("drawn sprite quads per frame: median 2,"), report);

            var image = Raylib.LoadImage(path);
            try
            {
                var corner = cam.ViewportToScreenPoint(new Vector2(0, 1));
                var (left, top) = ((int)MathF.Round(corner.X), (int)MathF.Round(corner.Y));
                // Texel for pixel: every column as pure as the picture's, in place.
                foreach (var (x, y) in new[] { (0, 5), (1, 5), (2, 40), (cam.pixelWidth / 2 + 1, cam.pixelHeight / 3), (cam.pixelWidth - 1, cam.pixelHeight - 2) })
                {
                    var c = Raylib.GetImageColor(image, left + x, top + y);
                    var want = x % 2 == 0 ? (255, 0, 0) : (0, 255, 0);
                    Assert.True((c.R, c.G, c.B) == want, $"column {x} row {y}: ({c.R}, {c.G}, {c.B}), expected {want}");
                }
                var there = cam.WorldToScreenPoint(new Vector2(-2f, 0));
                var c2 = Raylib.GetImageColor(image, (int)there.X, (int)there.Y);
                Assert.True(c2.B == 0, $"the picture outside the mask showed: ({c2.R}, {c2.G}, {c2.B})");
                AssertNear(image, cam.WorldToScreenPoint(new Vector2(2f, -2f)), 255, 255, 0, "the sprite inside the mask");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            File.Delete(path);
            TestDisplay.Release();
        }
    }

    [Fact]
    public void A_picture_outside_a_mask_is_drawn_around_the_masks_solid_middle_and_shows_everywhere_else()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window test not run: {why}");
            return;
        }
        var rt = Runtime.CreateForTests();
        var cam = BlueMainCamera(rt);
        // Red left half, green right half, mirrored and turned: wrong texture coordinates on any
        // piece show the wrong colour.
        var halves = new Canvas2D(64, 64).Clear(new Color(1, 0, 0)).Fill(Shape2D.RoundedRect(new Rect(32, 0, 32, 64), 0), Paint.Solid(new Color(0, 1, 0)));
        var picture = rt.CreateObject("picture").AddComponent<SpriteRenderer>();
        picture.sprite = halves.ToSprite("halves", 32f); // 2 x 2 units
        picture.transform.position = new Vector2(-0.4f, 0.2f);
        picture.transform.rotation = 20f;
        picture.transform.localScale = new Vector2(1.6f, 2.2f);
        picture.flipX = true;
        picture.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        // The hole sits off the middle and pokes out over the picture's right edge.
        var holeMiddle = new Vector2(0.3f, 0.5f);
        const float holeRadius = 0.9f;
        var hole = rt.CreateObject("hole");
        hole.transform.position = holeMiddle;
        hole.transform.localScale = new Vector2(2 * holeRadius, 2 * holeRadius);
        hole.AddComponent<SpriteMask>().sprite = new Sprite("disc", Canvas2D.Disc(64), 64f);
        rt.stats.Enable(8);

        string path = Path.Combine(Path.GetTempPath(), $"riftball-hole-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, new DesktopHost().Run(rt, maxFrames: 8, screenshotPath: path));
            // The solid middle of the hole is left out of what is drawn.
            float pixelsPerUnit = cam.pixelHeight / (2 * cam.orthographicSize);
            float wholeArea = 3.2f * 4.4f * pixelsPerUnit * pixelsPerUnit;
            var report = rt.stats.Report();
            var counted = System.Text.RegularExpressions.Regex.Match(report, @"drawn sprite pixels per frame: median (\d+)");
            Assert.True(counted.Success, report);
            Assert.True(long.Parse(counted.Groups[1].Value) < 0.85f * wholeArea, report);

            var image = Raylib.LoadImage(path);
            try
            {
                var m = picture.transform.localToWorldMatrix;
                // Around the hole just past its soft edge, and along the picture's own edges: all the
                // picture, in the half's colour (mirrored: local left shows green).
                int looked = 0;
                for (int i = 0; i < 48; i++)
                {
                    float a = i * MathF.PI / 24;
                    var around = holeMiddle + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (holeRadius + 0.08f);
                    float t = i / 48f * 4;
                    var edge = Vector2.Transform(t < 1 ? new Vector2(-0.95f + 1.9f * t, 0.95f) : t < 2 ? new Vector2(0.95f, 0.95f - 1.9f * (t - 1)) : t < 3 ? new Vector2(0.95f - 1.9f * (t - 2), -0.95f) : new Vector2(-0.95f, -0.95f + 1.9f * (t - 3)), m);
                    foreach (var world in new[] { around, edge })
                    {
                        Matrix3x2.Invert(m, out var toLocal);
                        var local = Vector2.Transform(world, toLocal);
                        if (MathF.Abs(local.X) > 0.96f || MathF.Abs(local.Y) > 0.96f || MathF.Abs(local.X) < 0.06f) continue;
                        if (Vector2.Distance(world, holeMiddle) < holeRadius + 0.05f) continue;
                        looked++;
                        AssertNear(image, cam.WorldToScreenPoint(world), local.X < 0 ? 0 : 255, local.X < 0 ? 255 : 0, 0, $"the picture at {world}");
                    }
                }
                Assert.True(looked > 40, $"only {looked} points of the picture looked at");
                foreach (var inHole in new[] { holeMiddle, holeMiddle + new Vector2(-0.75f, 0), holeMiddle + new Vector2(0, 0.75f), holeMiddle + new Vector2(0.3f, -0.6f) })
                    AssertNear(image, cam.WorldToScreenPoint(inHole), 0, 0, 255, $"the hole at {inHole}");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            File.Delete(path);
            TestDisplay.Release();
        }
    }

    /// <summary>Shows the panel see-through for the first frames, then opaque.</summary>
    private sealed class PanelOpens : Component
    {
        public Riftball.Engine.UI.Image? panel;
        public override void Update() => panel!.color = panel.color.WithAlpha(runtime.time.frameCount <= 2 ? 0.5f : 1f);
    }

    [Fact]
    public void Under_an_opaque_full_screen_panel_the_world_is_not_drawn_and_what_is_on_the_panel_shows()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window test not run: {why}");
            return;
        }
        var rt = Runtime.CreateForTests();
        var cam = BlueMainCamera(rt);
        Square(rt, "world", Vector2.Zero, new Color(1, 0, 0), 0);
        var canvas = rt.CreateObject("screen").AddComponent<Riftball.Engine.UI.Canvas>();
        var panelGo = rt.CreateObject("panel", canvas.transform);
        panelGo.AddComponent<Riftball.Engine.UI.RectTransform>().Stretch();
        var panel = panelGo.AddComponent<Riftball.Engine.UI.Image>();
        panel.color = Color.FromHex("#141A2E");
        var boxGo = rt.CreateObject("box", canvas.transform);
        var boxRect = boxGo.AddComponent<Riftball.Engine.UI.RectTransform>();
        boxRect.anchoredPosition = new Vector2(0, 400);
        boxRect.sizeDelta = new Vector2(300, 200);
        boxGo.AddComponent<Riftball.Engine.UI.Image>().color = new Color(1, 1, 0);
        rt.CreateObject("opens").AddComponent<PanelOpens>().panel = panel;
        rt.stats.Enable(8);

        string path = Path.Combine(Path.GetTempPath(), $"riftball-panel-{Guid.NewGuid():N}.png");
        try
        {
            var host = new DesktopHost();
            Assert.Equal(0, host.Run(rt, maxFrames: 8, screenshotPath: path));
            // The square is drawn while the panel lets it show, and not once the panel hides it.
            string report = rt.stats.Report();
            Assert.True(report.Contains("drawn sprite quads per frame: median 0, mean 0, most 1"), report);

            var image = Raylib.LoadImage(path);
            try
            {
                AssertNear(image, cam.WorldToScreenPoint(Vector2.Zero), 0x14, 0x1A, 0x2E, "the panel over the square");
                AssertNear(image, new Vector2(5, image.Height - 5), 0x14, 0x1A, 0x2E, "the panel over the camera's background");
                AssertNear(image, canvas.CanvasToScreen(new Vector2(0, 400)), 255, 255, 0, "the box on the panel");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            File.Delete(path);
            TestDisplay.Release();
        }
    }

    private static void AssertNear(Image image, Vector2 at, int r, int g, int b, string what)
    {
        var c = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        Assert.True(Math.Abs(c.R - r) < 8 && Math.Abs(c.G - g) < 8 && Math.Abs(c.B - b) < 8,
            $"{what}: pixel at {at} is ({c.R}, {c.G}, {c.B}), expected ({r}, {g}, {b})");
    }

    private static int CountDark(Image image, Rect area)
    {
        int n = 0;
        for (int y = (int)area.y; y < area.yMax; y++)
            for (int x = (int)area.x; x < area.xMax; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R < 60 && c.G < 60 && c.B < 100) n++;
            }
        return n;
    }
}
