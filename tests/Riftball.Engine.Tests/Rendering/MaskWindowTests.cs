using Riftball.TestSupport;
using Raylib_cs;
using Riftball.Engine.Hosting;
using Riftball.Engine.Rendering;
using Color = Riftball.Engine.Color;

namespace Riftball.Engine.Tests.Rendering;

// Sprite masks in a real window: one mask is looked up in its own picture, several through a mask
// picture of the view. Part of the window tests, which never open two windows at once.
public partial class WindowTests
{
    private static readonly Vector2 HoleMiddle = new(1.0f, 0.2f);
    private const float HoleRadius = 0.8f;

    /// <summary>
    /// A picture with a hole, seen by the camera at the world's origin, where masks are placed. With
    /// <paramref name="farMask"/> a second mask lies outside the view, so the masks go through the
    /// mask picture instead of the one mask's own.
    /// </summary>
    private static (Runtime rt, Camera cam) Scene(bool farMask)
    {
        var rt = Runtime.CreateForTests();
        var camGo = rt.CreateObject("Main Camera");
        camGo.tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.backgroundColor = new Color(0, 0, 1);

        var picture = rt.CreateObject("picture").AddComponent<SpriteRenderer>();
        picture.sprite = new Canvas2D(64, 64).Clear(new Color(1, 0.5f, 0)).ToSprite("picture", 32f); // 2 x 2 units
        picture.transform.position = new Vector2(0.6f, -0.3f);
        picture.transform.localScale = new Vector2(2.5f, 2.5f);
        picture.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        AddMask(rt, HoleMiddle, 2 * HoleRadius);
        if (farMask) AddMask(rt, new Vector2(60, 60), 2);
        return (rt, cam);
    }

    private static void AddMask(Runtime rt, Vector2 at, float diameter)
    {
        var mask = rt.CreateObject("mask");
        mask.transform.position = at;
        mask.transform.localScale = new Vector2(diameter, diameter);
        mask.AddComponent<SpriteMask>().sprite = new Sprite("disc", Canvas2D.Disc(64), 64f);
    }

    private static byte[] Screenshot(Runtime rt, out int width, out int height)
    {
        string path = Path.Combine(Path.GetTempPath(), $"riftball-mask-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, new DesktopHost().Run(rt, maxFrames: 4, screenshotPath: path));
            var image = Raylib.LoadImage(path);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                (width, height) = (image.Width, image.Height);
                var pixels = new byte[width * height * 4];
                unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
                return pixels;
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("RIFTBALL_KEEP_SCREENSHOT") is { Length: > 0 } keep && File.Exists(path)) File.Copy(path, keep + (rt.render.framesDrawn > 0 ? $"-{Guid.NewGuid():N}.png" : ""), true);
            File.Delete(path);
        }
    }

    [Fact]
    public void One_mask_looked_up_in_its_own_picture_cuts_the_hole_a_mask_picture_cuts()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window test not run: {why}");
            return;
        }
        try
        {
            var (alone, cam) = Scene(farMask: false);
            var own = Screenshot(alone, out int width, out int height);
            var (withFar, _) = Scene(farMask: true);
            var throughView = Screenshot(withFar, out int width2, out int height2);
            Assert.Equal((width, height), (width2, height2));

            // The hole lies where the mask is, in both ways.
            foreach (var (pixels, way) in new[] { (own, "own picture"), (throughView, "mask picture") })
            {
                foreach (var inHole in new[] { HoleMiddle, HoleMiddle + new Vector2(0.6f, 0), HoleMiddle + new Vector2(0, -0.6f) })
                    AssertMaskPixel(pixels, width, cam.WorldToScreenPoint(inHole), (0, 0, 255), $"{way}: the hole at {inHole}");
                foreach (var outside in new[] { HoleMiddle + new Vector2(-0.95f, 0), HoleMiddle + new Vector2(0, -0.95f), HoleMiddle + new Vector2(0.7f, 0.7f) })
                    AssertMaskPixel(pixels, width, cam.WorldToScreenPoint(outside), (255, 128, 0), $"{way}: the picture at {outside}");
            }

            // Both ways draw the same picture; only the soft edge of the hole may round differently.
            int differing = 0, most = 0;
            for (int i = 0; i < own.Length; i += 4)
            {
                int d = Math.Max(Math.Abs(own[i] - throughView[i]), Math.Max(Math.Abs(own[i + 1] - throughView[i + 1]), Math.Abs(own[i + 2] - throughView[i + 2])));
                if (d == 0) continue;
                differing++;
                most = Math.Max(most, d);
            }
            float pixelsPerUnit = cam.pixelHeight / (2 * cam.orthographicSize);
            float rim = 2 * MathF.PI * HoleRadius * pixelsPerUnit;
            Assert.True(most <= 8 && differing < rim, $"{differing} pixels differ (the rim is {rim:0} pixels long), by up to {most}");
        }
        finally { TestDisplay.Release(); }
    }

    [Fact]
    public void A_camera_that_has_moved_keeps_the_mask_where_the_view_at_the_origin_has_it()
    {
        // A level's camera follows the ball away from where the reveal began: the grown mask stays
        // over the view instead of leaving the ground the camera reaches unrevealed.
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window test not run: {why}");
            return;
        }
        try
        {
            var rt = Runtime.CreateForTests();
            var camGo = rt.CreateObject("Main Camera");
            camGo.tag = Camera.MainCameraTag;
            camGo.transform.position = new Vector2(0, 3);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographicSize = 5;
            cam.backgroundColor = new Color(0, 0, 1);
            var picture = rt.CreateObject("picture").AddComponent<SpriteRenderer>();
            picture.sprite = new Canvas2D(64, 64).Clear(new Color(1, 0.5f, 0)).ToSprite("picture", 4f); // 16 x 16 units
            picture.transform.position = new Vector2(0, 3);
            picture.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            AddMask(rt, Vector2.Zero, 2);
            var pixels = Screenshot(rt, out int width, out _);
            AssertMaskPixel(pixels, width, cam.WorldToScreenPoint(new Vector2(0, 3)), (255, 128, 0), "the middle of the view");
            AssertMaskPixel(pixels, width, cam.WorldToScreenPoint(Vector2.Zero), (0, 0, 255), "the mask's place in the world, below the middle");
        }
        finally { TestDisplay.Release(); }
    }

    private static void AssertMaskPixel(byte[] pixels, int width, Vector2 at, (int r, int g, int b) want, string what)
    {
        int i = ((int)at.Y * width + (int)at.X) * 4;
        var got = (pixels[i], pixels[i + 1], pixels[i + 2]);
        Assert.True(Math.Abs(got.Item1 - want.r) < 8 && Math.Abs(got.Item2 - want.g) < 8 && Math.Abs(got.Item3 - want.b) < 8,
            $"{what}: pixel at {at} is {got}, expected {want}");
    }
}
