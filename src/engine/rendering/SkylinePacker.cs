namespace Riftball.Engine.Rendering;

/// <summary>
/// Places rectangles on a square page, each as low as it goes (bottom-left skyline; y grows
/// downwards from the page's top edge here). Nothing is ever freed one by one: a page is emptied
/// whole with <see cref="Reset"/>.
/// </summary>
internal sealed class SkylinePacker
{
    private struct Segment
    {
        public int x, y, width;
    }

    private readonly List<Segment> _skyline = new();

    public int size { get; }

    public SkylinePacker(int size)
    {
        this.size = size;
        Reset();
    }

    public void Reset()
    {
        _skyline.Clear();
        _skyline.Add(new Segment { x = 0, y = 0, width = size });
    }

    /// <summary>Finds room for a rectangle of <paramref name="width"/> x <paramref name="height"/>; false when the page has none left.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > size || height > size) return false;
        int best = -1, bestTop = int.MaxValue, bestWidth = int.MaxValue;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int top = TopAt(i, width, height);
            if (top < 0) continue;
            // Lowest top edge first; between equals, the narrower segment wastes less.
            if (top + height < bestTop || (top + height == bestTop && _skyline[i].width < bestWidth))
            {
                best = i;
                bestTop = top + height;
                bestWidth = _skyline[i].width;
                y = top;
            }
        }
        if (best < 0) return false;
        x = _skyline[best].x;
        Raise(best, x, y + height, width);
        return true;
    }

    /// <summary>How far down a rectangle starting at segment <paramref name="index"/> has to sit, or -1 when it does not fit.</summary>
    private int TopAt(int index, int width, int height)
    {
        int x = _skyline[index].x;
        if (x + width > size) return -1;
        int top = 0;
        int left = width;
        for (int i = index; left > 0; i++)
        {
            top = Math.Max(top, _skyline[i].y);
            if (top + height > size) return -1;
            left -= _skyline[i].width;
        }
        return top;
    }

    private void Raise(int index, int x, int y, int width)
    {
        _skyline.Insert(index, new Segment { x = x, y = y, width = width });
        // Segments now under the new one shrink from the left or go.
        for (int i = index + 1; i < _skyline.Count; i++)
        {
            var previous = _skyline[i - 1];
            var s = _skyline[i];
            int overlap = previous.x + previous.width - s.x;
            if (overlap <= 0) break;
            s.x += overlap;
            s.width -= overlap;
            if (s.width > 0) { _skyline[i] = s; break; }
            _skyline.RemoveAt(i);
            i--;
        }
        for (int i = 0; i + 1 < _skyline.Count; i++)
        {
            if (_skyline[i].y != _skyline[i + 1].y) continue;
            var merged = _skyline[i];
            merged.width += _skyline[i + 1].width;
            _skyline[i] = merged;
            _skyline.RemoveAt(i + 1);
            i--;
        }
    }
}
