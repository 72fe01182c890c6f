using Raylib_cs;

namespace Riftball.Engine.Rendering;

/// <summary>
/// Large textures that hold many small pictures side by side, so the sprites, particles and UI
/// pictures of a frame share a texture and raylib draws them in one call instead of one call per
/// change of texture. Each picture is surrounded by copies of its own edge texels, so bilinear
/// filtering at its border reads what a clamped texture of its own would. A page also holds a
/// block of white texels, which untextured shapes sample so that they stay in the same draw.
/// The room of a picture given back is kept as a vacated slot and taken again by the next picture
/// that fits in it (a font size dropped and loaded again has the same size), so a page that holds
/// the game's lasting art keeps taking the pictures that come and go beside it; a whole page is
/// emptied when the render system needs more room than that.
/// </summary>
internal sealed class TextureAtlas
{
    public const int PageSize = 2048;
    /// <summary>Edge texels copied around each picture (bilinear filtering reads one beyond the edge).</summary>
    public const int Padding = 2;
    /// <summary>Bigger pictures (full-screen ones) keep a texture of their own: they would crowd out many small ones.</summary>
    public const int MaxPictureArea = 512 * 512;
    public const int MaxPages = 4;
    private const int WhiteSize = 4;
    /// <summary>Narrower leftovers of a vacated slot would hold nothing the game draws.</summary>
    private const int MinSlotSide = 16;

    internal sealed class Page
    {
        public Texture2D texture;
        public readonly SkylinePacker packer = new(PageSize);
        /// <summary>Pictures placed on the page and still in use.</summary>
        public int live;
        /// <summary>The middle of the page's white block (texture coordinates).</summary>
        public float whiteU, whiteV;
        /// <summary>Places given back while other pictures stay on the page, with their padding.</summary>
        public readonly List<Slot> vacated = new();
    }

    internal struct Slot
    {
        public int x, y, width, height;
    }

    private readonly List<Page> _pages = new();
    private byte[] _padded = Array.Empty<byte>();

    public IReadOnlyList<Page> pages => _pages;

    /// <summary>Whether a picture of this size goes on a page (else it gets a texture of its own).</summary>
    public static bool Takes(int width, int height) =>
        (long)width * height <= MaxPictureArea && width + 2 * Padding <= PageSize && height + 2 * Padding <= PageSize;

    /// <summary>
    /// Room for a picture on a page with room, opening a new page while there are fewer than
    /// <see cref="MaxPages"/>; null when every page is full. (x, y) is the picture's top-left texel.
    /// </summary>
    public Page? Place(int width, int height, out int x, out int y, out bool intoVacated)
    {
        x = y = 0;
        intoVacated = false;
        foreach (var page in _pages)
            if (TryPlace(page, width, height, out x, out y, out intoVacated)) return page;
        if (_pages.Count >= MaxPages) return null;
        var fresh = OpenPage();
        if (fresh == null || !TryPlace(fresh, width, height, out x, out y)) return null;
        return fresh;
    }

    /// <summary>
    /// Room on one page: the smallest vacated slot the picture fits in, else new room on the page.
    /// <paramref name="intoVacated"/> says the texels there belonged to a picture given back, which
    /// quads already batched this frame may still read.
    /// </summary>
    public static bool TryPlace(Page page, int width, int height, out int x, out int y, out bool intoVacated)
    {
        int pw = width + 2 * Padding, ph = height + 2 * Padding;
        int best = -1;
        long bestArea = long.MaxValue;
        for (int i = 0; i < page.vacated.Count; i++)
        {
            var slot = page.vacated[i];
            long area = (long)slot.width * slot.height;
            if (slot.width >= pw && slot.height >= ph && area < bestArea) { best = i; bestArea = area; }
        }
        intoVacated = best >= 0;
        if (intoVacated)
        {
            var slot = page.vacated[best];
            x = slot.x;
            y = slot.y;
            page.vacated.RemoveAt(best);
            // What the picture leaves of the slot stays vacated: the strip to its right and the slot's width below it.
            if (slot.width - pw >= MinSlotSide) page.vacated.Add(new Slot { x = x + pw, y = y, width = slot.width - pw, height = ph });
            if (slot.height - ph >= MinSlotSide) page.vacated.Add(new Slot { x = x, y = y + ph, width = slot.width, height = slot.height - ph });
        }
        else if (!page.packer.TryPlace(pw, ph, out x, out y)) return false;
        x += Padding;
        y += Padding;
        return true;
    }

    public static bool TryPlace(Page page, int width, int height, out int x, out int y) => TryPlace(page, width, height, out x, out y, out _);

    /// <summary>Keeps the place of a picture given back (at its top-left texel <paramref name="x"/>, <paramref name="y"/>) for the next that fits.</summary>
    public static void Vacate(Page page, int x, int y, int width, int height) =>
        page.vacated.Add(new Slot { x = x - Padding, y = y - Padding, width = width + 2 * Padding, height = height + 2 * Padding });

    /// <summary>Forgets everything on the page but its white block; the caller has dropped the pictures that were there.</summary>
    public void Empty(Page page)
    {
        page.packer.Reset();
        page.vacated.Clear();
        page.live = 0;
        // The white block is placed first on an empty page, so it lands where its texels already are.
        TryPlace(page, WhiteSize, WhiteSize, out _, out _);
    }

    public static TextureRegion Region(Page page, int x, int y, int width, int height) =>
        new(page.texture.Id, (float)x / PageSize, (float)y / PageSize, (float)(x + width) / PageSize, (float)(y + height) / PageSize);

    /// <summary>The page's white texels, when <paramref name="textureId"/> is a page.</summary>
    public bool TryWhite(uint textureId, out float u, out float v)
    {
        foreach (var page in _pages)
        {
            if (page.texture.Id != textureId) continue;
            u = page.whiteU;
            v = page.whiteV;
            return true;
        }
        u = v = 0;
        return false;
    }

    /// <summary>Writes a picture (RGBA rows from the top) at its place with its edge texels copied around it.</summary>
    public unsafe void Write(Page page, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        int pw = width + 2 * Padding, ph = height + 2 * Padding;
        int need = pw * ph * 4;
        if (_padded.Length < need) _padded = new byte[need];
        Pad(rgba, width, height, _padded.AsSpan(0, need));
        fixed (byte* p = _padded)
            Raylib.UpdateTextureRec(page.texture, new Rectangle(x - Padding, y - Padding, pw, ph), p);
    }

    /// <summary>
    /// The picture with <see cref="Padding"/> texels around it, each a copy of the nearest edge
    /// texel: <paramref name="padded"/> holds (width + 2 padding) x (height + 2 padding) RGBA texels.
    /// </summary>
    internal static void Pad(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> padded)
    {
        int pw = width + 2 * Padding, ph = height + 2 * Padding;
        for (int row = 0; row < ph; row++)
        {
            int sy = Math.Clamp(row - Padding, 0, height - 1);
            var src = rgba.Slice(sy * width * 4, width * 4);
            var line = padded.Slice(row * pw * 4, pw * 4);
            src.CopyTo(line.Slice(Padding * 4));
            for (int k = 0; k < Padding; k++)
            {
                src.Slice(0, 4).CopyTo(line.Slice(k * 4));
                src.Slice((width - 1) * 4, 4).CopyTo(line.Slice((Padding + width + k) * 4));
            }
        }
    }

    private unsafe Page? OpenPage()
    {
        uint id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return null;
        var page = new Page
        {
            texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(page.texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(page.texture, TextureWrap.Clamp);
        TryPlace(page, WhiteSize, WhiteSize, out int x, out int y);
        Span<byte> white = stackalloc byte[WhiteSize * WhiteSize * 4];
        white.Fill(255);
        Write(page, x, y, WhiteSize, WhiteSize, white);
        page.whiteU = (x + WhiteSize * 0.5f) / PageSize;
        page.whiteV = (y + WhiteSize * 0.5f) / PageSize;
        _pages.Add(page);
        return page;
    }

    public void Release()
    {
        foreach (var page in _pages) Rlgl.UnloadTexture(page.texture.Id);
        _pages.Clear();
    }
}
