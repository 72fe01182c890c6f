/*
 * Checks the safe palettes twice: once as fixed colours, once through the manager that draws them.
 * The colour check decodes each colour to linear light, multiplies it by a vision matrix, then
 * measures contrast and CIELAB distance on the result, so the helpers after the decoding step
 * expect linear values and not stored ones. The draw check flips the option on a live runtime and
 * watches the last, current and next palette. Both tests take their manager from
 * PaletteContentTests, so they judge the shipped content and not made-up colours.
 */
using Riftball.Presentation;
using Riftball.Presentation.Options;
using Riftball.Tests.Palettes;
using Color = Riftball.Engine.Color;

namespace Riftball.Tests.Options;

/// <summary>
/// The colour-vision-safe palettes as shipped: under simulated protanopia, deuteranopia and
/// tritanopia (Machado, Oliveira and Fernandes 2009, full severity, in linear RGB) platforms and
/// enemies keep a WCAG contrast of 3:1 or more against the background, and background, platform
/// and enemy stay at least 30 apart in CIELAB; the draws stay inside that set.
/// </summary>
public sealed class ColorVisionSafeTests
{
    /// <summary>
    /// Each matrix row gives one output channel as weights for red, green and blue. The rows sum to
    /// 1 within rounding, so greys come through unchanged. The identity entry sends unaltered
    /// colours down the same path. It names double because whole-number literals alone would make
    /// an int array.
    /// </summary>
    private static readonly (string name, double[,] m)[] Simulations =
    [
        ("normal vision", new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }),
        ("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }),
        ("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }),
    ];

    /// <summary>
    /// Undoes the sRGB transfer curve, since the matrices and the luminance weights hold only for
    /// linear light: a stored 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double[] Simulate(Color c, double[,] m)
    {
        double[] l = [Linear(c.r), Linear(c.g), Linear(c.b)];
        var o = new double[3];
        // Negative weights and weights above 1 can leave the displayable range: pure green under
        // protanopia gives red 1.053, held to 1, and pure red gives blue -0.004, held to 0.
        for (int i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2], 0, 1);
        return o;
    }

    private static double Luminance(double[] l) => 0.2126 * l[0] + 0.7152 * l[1] + 0.0722 * l[2];

    private static double Contrast(double[] a, double[] b)
    {
        double ya = Luminance(a), yb = Luminance(b);
        // Lighter over darker, so the argument order does not matter. The 0.05 keeps black from
        // dividing by zero and caps the result at 1.05 / 0.05 = 21.
        return (Math.Max(ya, yb) + 0.05) / (Math.Min(ya, yb) + 0.05);
    }

    /// <summary>
    /// Goes from linear RGB through XYZ, with x and z divided by the white point. The weights of y
    /// already sum to 1, so white lands at L 100 and black at 0.
    /// </summary>
    private static (double L, double A, double B) Lab(double[] l)
    {
        double x = (0.4124 * l[0] + 0.3576 * l[1] + 0.1805 * l[2]) / 0.95047;
        double y = 0.2126 * l[0] + 0.7152 * l[1] + 0.0722 * l[2];
        double z = (0.0193 * l[0] + 0.1192 * l[1] + 0.9505 * l[2]) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>
    /// Plain Euclidean distance in CIELAB, which also sees differences of hue that the luminance
    /// contrast misses. Black and white are about 100 apart.
    /// </summary>
    private static double DeltaE(double[] a, double[] b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    [Fact]
    public void Every_safe_palette_stays_distinguishable_under_the_common_colour_vision_deficiencies()
    {
        var manager = PaletteContentTests.LoadShippedManager(Runtime.CreateForTests());
        Assert.True(manager.colorVisionSafePalettes.Count >= 5, "a handful of safe palettes, so the colours still change between dimensions");
        // Failures are collected rather than asserted one by one, so a single run lists each
        // palette and vision that needs work.
        var failures = new List<string>();
        foreach (var palette in manager.colorVisionSafePalettes)
            foreach (var (vision, m) in Simulations)
            {
                var bg = Simulate(palette.backgroundColor, m);
                var platform = Simulate(palette.plattformColor, m);
                var enemy = Simulate(palette.enemyColor, m);
                if (Contrast(bg, platform) < 3) failures.Add($"{palette.name}, {vision}: platform contrast {Contrast(bg, platform):F2}");
                if (Contrast(bg, enemy) < 3) failures.Add($"{palette.name}, {vision}: enemy contrast {Contrast(bg, enemy):F2}");
                // Only the closest of the three pairs counts. This is also the one check that
                // compares platform with enemy.
                double closest = Math.Min(DeltaE(bg, platform), Math.Min(DeltaE(bg, enemy), DeltaE(platform, enemy)));
                if (closest < 30) failures.Add($"{palette.name}, {vision}: two colours only {closest:F1} apart");
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void With_the_option_on_every_draw_comes_from_the_safe_set_and_switching_it_redraws_at_once()
    {
        var rt = Runtime.CreateForTests(7);
        var manager = PaletteContentTests.LoadShippedManager(rt);
        var safe = manager.colorVisionSafePalettes;
        // The starting palette for this seed has to lie outside the safe set, or the next
        // assertion would pass without the option doing anything.
        Assert.DoesNotContain(manager.currentColorPalette, safe);

        // No palette change is requested here, so the setter itself must replace the current
        // palette.
        GameOptions.For(rt).SetColorSafePalettes(true);
        Assert.Contains(manager.currentColorPalette, safe);
        for (int i = 0; i < 200; i++)
        {
            manager.SelectNextPalette();
            Assert.Contains(manager.currentColorPalette, safe);
            Assert.Contains(manager.nextColorPalette, safe);
            Assert.Contains(manager.lastColorPalette, safe);
        }

        GameOptions.For(rt).SetColorSafePalettes(false);
        Assert.Contains(manager.currentColorPalette, manager.availableColorPalettes);
    }
}
