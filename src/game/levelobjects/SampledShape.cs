using System.Numerics;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>
/// A shape whose distance has been worked out once for every pixel centre of a picture.
/// Canvas2D asks for the distance at pixel centres, pass after pass (glow, shadow, fill, stroke);
/// a spiky union of many polygons is costly to ask, so the answers are kept. Far from the outline
/// the distance is interpolated from a coarse grid (a distance changes by at most one pixel per
/// pixel, so the sign there is certain and the value close); near it every pixel is exact.
/// Points off the grid (or between centres) fall back to the shape itself.
/// </summary>
internal sealed class SampledShape : Shape2D
{
    private const int Step = 4;
    /// <summary>Coarse cells whose corners all lie farther than this from the outline are interpolated.</summary>
    private const float ExactBand = 2f * Step;

    private readonly Shape2D _shape;
    private readonly float[] _distance;
    private readonly int _width, _height;

    public SampledShape(Shape2D shape, int width, int height)
    {
        _shape = shape;
        _width = width;
        _height = height;
        _distance = new float[width * height];

        int cw = width / Step + 2, ch = height / Step + 2;
        var coarse = new float[cw * ch];
        for (int j = 0; j < ch; j++)
            for (int i = 0; i < cw; i++)
                coarse[j * cw + i] = shape.Distance(new Vector2(i * Step + 0.5f, j * Step + 0.5f));

        for (int y = 0; y < height; y++)
        {
            int j = y / Step;
            float ty = (y - j * Step) / (float)Step;
            for (int x = 0; x < width; x++)
            {
                int i = x / Step;
                float tx = (x - i * Step) / (float)Step;
                float d00 = coarse[j * cw + i], d10 = coarse[j * cw + i + 1];
                float d01 = coarse[(j + 1) * cw + i], d11 = coarse[(j + 1) * cw + i + 1];
                float nearest = MathF.Min(MathF.Min(MathF.Abs(d00), MathF.Abs(d10)), MathF.Min(MathF.Abs(d01), MathF.Abs(d11)));
                bool sameSide = (d00 > 0) == (d10 > 0) && (d00 > 0) == (d01 > 0) && (d00 > 0) == (d11 > 0);
                _distance[y * width + x] = sameSide && nearest > ExactBand
                    ? (d00 * (1 - tx) + d10 * tx) * (1 - ty) + (d01 * (1 - tx) + d11 * tx) * ty
                    : shape.Distance(new Vector2(x + 0.5f, y + 0.5f));
            }
        }
    }

    public override Rect bounds => _shape.bounds;

    public override float Distance(Vector2 p)
    {
        float fx = p.X - 0.5f, fy = p.Y - 0.5f;
        int ix = (int)MathF.Round(fx), iy = (int)MathF.Round(fy);
        if (ix >= 0 && iy >= 0 && ix < _width && iy < _height && MathF.Abs(fx - ix) < 1e-3f && MathF.Abs(fy - iy) < 1e-3f)
            return _distance[iy * _width + ix];
        return _shape.Distance(p);
    }
}
