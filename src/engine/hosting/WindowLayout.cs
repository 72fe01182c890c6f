namespace Riftball.Engine.Hosting;

/// <summary>Where the game view sits inside the window: the largest rectangle of the wanted shape, centred, black bars around it.</summary>
public readonly record struct WindowLayout(int x, int y, int width, int height)
{
    /// <summary>Fits a view of <paramref name="aspect"/> (width / height; 0 or less fills the window) into a window of the given pixels.</summary>
    public static WindowLayout Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (aspect <= 0) return new WindowLayout(0, 0, windowWidth, windowHeight);
        int w, h;
        if ((float)windowWidth / windowHeight > aspect)
        {
            h = windowHeight;
            w = Math.Clamp((int)MathF.Round(h * aspect), 1, windowWidth);
        }
        else
        {
            w = windowWidth;
            h = Math.Clamp((int)MathF.Round(w / aspect), 1, windowHeight);
        }
        return new WindowLayout((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window position (pixels) as game-view pixels, origin top-left of the view.</summary>
    public System.Numerics.Vector2 ToView(System.Numerics.Vector2 windowPixel) => new(windowPixel.X - x, windowPixel.Y - y);
}
