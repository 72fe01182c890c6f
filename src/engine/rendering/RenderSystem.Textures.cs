using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

public sealed partial class RenderSystem
{
    private sealed class CachedTexture
    {
        /// <summary>A texture of its own, or (when <see cref="page"/> is set) the page's texture.</summary>
        public Texture2D texture;
        public TextureAtlas.Page? page;
        public TextureRegion region;
        public int x, y, width, height;
        public int version;
        public long lastUsedFrame;
        /// <summary>Stays on the card however long it goes undrawn (see <see cref="KeepOnCard"/>).</summary>
        public bool kept;
    }

    // Generated pictures are uploaded on first use and re-uploaded when their version changes;
    // most go onto the shared atlas pages, big ones get a texture of their own. A picture not
    // drawn for a while gives its place back (pictures made per level change would otherwise pile
    // up on the card); it is uploaded again if it shows up later.
    private readonly Dictionary<PixelImage, CachedTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly TextureAtlas _atlas = new();
    private const long EvictAfterFrames = 600;
    private byte[] _uploadScratch = Array.Empty<byte>();

    /// <summary>The white texels of an atlas page, when <paramref name="textureId"/> is one.</summary>
    internal bool AtlasWhite(uint textureId, out float u, out float v) => _atlas.TryWhite(textureId, out u, out v);

    /// <summary>Where to draw a sprite from, uploading its picture if needed. False when there is nothing to draw.</summary>
    internal bool TryGetTexture(Sprite sprite, out TextureRegion texture, out bool rowsBottomFirst)
    {
        if (sprite.gpuTexture is GpuTexture gpu)
        {
            texture = TextureRegion.Whole(gpu.texture.Id);
            rowsBottomFirst = gpu.rowsBottomFirst;
            return gpu.isValid;
        }
        rowsBottomFirst = false;
        if (sprite.image != null && hasWindow)
        {
            texture = RegionFor(sprite.image);
            return texture.isValid;
        }
        texture = default;
        return false;
    }

    internal TextureRegion RegionFor(PixelImage image)
    {
        if (!_textures.TryGetValue(image, out var entry))
        {
            entry = Upload(image);
            _textures[image] = entry;
        }
        else if (entry.version != image.version)
        {
            var pixels = UploadPixels(image);
            if (entry.page != null) _atlas.Write(entry.page, entry.x, entry.y, image.width, image.height, pixels);
            else Raylib.UpdateTexture(entry.texture, pixels);
            entry.version = image.version;
        }
        entry.lastUsedFrame = framesDrawn;
        return entry.region;
    }

    /// <summary>Renderers enabled since the last frame was drawn (a tile just built, an effect just made).</summary>
    private readonly List<Renderer2D> _arrived = new();

    /// <summary>
    /// Puts the pictures of renderers enabled since the last frame on the card before anything of
    /// this frame is drawn. A software renderer that is asked to change a texture which the frame's
    /// drawing so far reads (an atlas page always is) first finishes that drawing: about a
    /// millisecond for each first upload in the middle of a frame, next to nothing before it.
    /// A picture still being painted is left for its first draw, which waits for it anyway.
    /// </summary>
    private void UploadArrivedPictures()
    {
        for (int i = 0; i < _arrived.Count; i++)
        {
            var r = _arrived[i];
            if (r.isActiveAndEnabled && r.drawnSprite is { gpuTexture: null, isPainted: true, image: { } image }) RegionFor(image);
        }
        _arrived.Clear();
    }

    /// <summary>Whether the picture is on the card now.</summary>
    internal bool IsUploaded(PixelImage image) => _textures.ContainsKey(image);

    // Named pictures waiting to go on the card for good, and how many go up in one frame.
    private readonly List<string> _toKeep = new();
    private const int KeptUploadsPerFrame = 8;
    private const int KeptLookEveryFrames = 10;

    /// <summary>
    /// Puts the named sprites of the assets on the card as their paintings finish, a few at the
    /// start of a frame, and keeps them there however long they go undrawn. The game's own art is
    /// a bounded set (a few million texels); uploaded on first draw instead, a tile's pictures went
    /// up in the frame that built it, and a picture unused for ten seconds left the card and went up
    /// again the next time a tile showed it. Pictures made per level change stay evictable.
    /// </summary>
    public void KeepOnCard(IEnumerable<string> spriteNames) => _toKeep.AddRange(spriteNames);

    private bool _keepViewBlack;

    /// <summary>
    /// Makes the shared black picture of the game view's size (<see cref="SharedOpaqueBlack"/>) at
    /// the start of a coming frame and keeps it on the card: a scene that starts under it then
    /// neither makes nor uploads megabytes of it in its first frame.
    /// </summary>
    public void KeepViewBlackOnCard() => _keepViewBlack = true;

    private void UploadKeptPictures()
    {
        if (framesDrawn % KeptLookEveryFrames != 0) return;
        if (_keepViewBlack)
        {
            _keepViewBlack = false;
            var black = SharedOpaqueBlack(_gameViewWidth, _gameViewHeight);
            RegionFor(black);
            if (_textures.TryGetValue(black, out var blackEntry)) blackEntry.kept = true;
        }
        if (_toKeep.Count == 0) return;
        int uploads = 0;
        for (int i = _toKeep.Count - 1; i >= 0 && uploads < KeptUploadsPerFrame; i--)
        {
            var assets = _runtime.assets;
            var sprite = assets.TryGetReady<Sprite>(_toKeep[i]);
            if (sprite == null)
            {
                if (!assets.Has<Sprite>(_toKeep[i])) _toKeep.RemoveAt(i);
                continue;
            }
            // A painting still under way is looked at again later; reading its picture now would wait for it.
            if (!sprite.isPainted) continue;
            _toKeep.RemoveAt(i);
            if (sprite.gpuTexture != null || sprite.image is not { } image) continue;
            RegionFor(image);
            if (_textures.TryGetValue(image, out var entry)) entry.kept = true;
            uploads++;
        }
    }

    private CachedTexture Upload(PixelImage image)
    {
        var entry = new CachedTexture { version = image.version };
        if (TextureAtlas.Takes(image.width, image.height) && PlaceOnAtlas(image.width, image.height) is { } placed)
        {
            var (page, x, y) = placed;
            _atlas.Write(page, x, y, image.width, image.height, UploadPixels(image));
            page.live++;
            entry.page = page;
            entry.texture = page.texture;
            entry.x = x;
            entry.y = y;
            entry.width = image.width;
            entry.height = image.height;
            entry.region = TextureAtlas.Region(page, x, y, image.width, image.height);
            return entry;
        }
        entry.texture = UploadOwn(image, UploadPixels(image));
        entry.region = TextureRegion.Whole(entry.texture.Id);
        return entry;
    }

    /// <summary>Room on the atlas; when every page is full, the page with the fewest pictures still in use is emptied (they upload again when next drawn).</summary>
    private (TextureAtlas.Page page, int x, int y)? PlaceOnAtlas(int width, int height)
    {
        var page = _atlas.Place(width, height, out int x, out int y, out bool intoVacated);
        // Quads already in the batch may still read the picture that was there.
        if (intoVacated) FlushBatch();
        if (page != null) return (page, x, y);
        if (_atlas.pages.Count == 0) return null;
        var emptiest = _atlas.pages[0];
        foreach (var p in _atlas.pages) if (p.live < emptiest.live) emptiest = p;
        EmptyPage(emptiest);
        return TextureAtlas.TryPlace(emptiest, width, height, out x, out y) ? (emptiest, x, y) : null;
    }

    private readonly List<PixelImage> _leaving = new(), _onEmptiedPage = new();

    private void EmptyPage(TextureAtlas.Page page)
    {
        // Quads already in the batch still read the old pictures: draw them before the texels change.
        FlushBatch();
        foreach (var (image, entry) in _textures) if (entry.page == page) _onEmptiedPage.Add(image);
        foreach (var image in _onEmptiedPage) _textures.Remove(image);
        _onEmptiedPage.Clear();
        _fontCache?.Drop(page);
        _atlas.Empty(page);
    }

    /// <summary>Puts a font size's glyph picture on the atlas (or, too big, on a texture of its own). False when the card refused it.</summary>
    internal unsafe bool UploadGlyphs(in Image picture, FontAtlas font)
    {
        // Which sizes go on a page is judged by the whole picture: the big sizes keep textures of their own.
        int w = picture.Width, h = UsedGlyphRows(picture.Height, font.recs, font.padding);
        if (picture.Format != PixelFormat.UncompressedGrayAlpha || !TextureAtlas.Takes(w, picture.Height) || PlaceOnAtlas(w, h) is not { } placed)
            return FontCache.UploadOwn(picture, font);
        var (page, x, y) = placed;
        // Grey and alpha to RGBA, as the texture of its own would have read it (raylib's own conversion goes pixel by pixel).
        int n = w * h;
        if (_uploadScratch.Length < n * 4) _uploadScratch = new byte[n * 4];
        var grayAlpha = new ReadOnlySpan<byte>(picture.Data, n * 2);
        for (int i = 0; i < n; i++)
        {
            byte g = grayAlpha[2 * i];
            _uploadScratch[4 * i] = g;
            _uploadScratch[4 * i + 1] = g;
            _uploadScratch[4 * i + 2] = g;
            _uploadScratch[4 * i + 3] = grayAlpha[2 * i + 1];
        }
        _atlas.Write(page, x, y, w, h, new ReadOnlySpan<byte>(_uploadScratch, 0, n * 4));
        page.live++;
        font.page = page;
        font.pageX = x;
        font.pageY = y;
        font.texture = TextureAtlas.Region(page, x, y, w, h);
        font.pictureWidth = w;
        font.pictureHeight = h;
        return true;
    }

    /// <summary>
    /// The rows of a glyph picture that glyphs use, with the padding each glyph's quad reads below
    /// it. raylib rounds the picture's height up to a power of two, so a third or more of it is
    /// often empty rows; left off the page, they leave room for the game's art beside the text.
    /// </summary>
    internal static int UsedGlyphRows(int height, ReadOnlySpan<Rectangle> glyphs, int padding)
    {
        float bottom = 0;
        foreach (var rec in glyphs) bottom = MathF.Max(bottom, rec.Y + rec.Height);
        // One more empty row, so filtering at the lowest glyph's quad edge reads empty texels as before.
        return Math.Min(height, (int)MathF.Ceiling(bottom) + padding + 1);
    }

    /// <summary>Gives back the place of a font size's glyph picture on the atlas (a texture of its own goes with the font).</summary>
    internal void ReleaseGlyphs(FontAtlas font)
    {
        if (font.page is not { } page) return;
        font.page = null;
        font.hasTexture = false;
        if (--page.live <= 0) EmptyPage(page);
        else TextureAtlas.Vacate(page, font.pageX, font.pageY, font.pictureWidth, font.pictureHeight);
    }

    private unsafe Texture2D UploadOwn(PixelImage image, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>Gives back a picture's place: its own texture is unloaded, a page left with no pictures in use starts empty again.</summary>
    private void Forget(CachedTexture entry)
    {
        if (entry.page == null) { Raylib.UnloadTexture(entry.texture); return; }
        if (--entry.page.live <= 0) EmptyPage(entry.page);
        else TextureAtlas.Vacate(entry.page, entry.x, entry.y, entry.width, entry.height);
    }

    /// <summary>
    /// The texels to upload: a copy in which fully transparent texels take the colour of a visible
    /// neighbour (bilinear filtering then blends edges towards the shape's colour instead of a dark
    /// fringe), or the picture's own pixels when it has no transparent texel. Such a picture is
    /// often a big one (the view's black start picture), and a copy of it would grow the scratch
    /// buffer by megabytes in a scene's first frame.
    /// </summary>
    private ReadOnlySpan<byte> UploadPixels(PixelImage image)
    {
        var rgba = image.rgba;
        bool anyClear = false;
        for (int i = 3; i < rgba.Length && !anyClear; i += 4) anyClear = rgba[i] == 0;
        if (!anyClear) return rgba;
        PrepareUpload(image);
        return new ReadOnlySpan<byte>(_uploadScratch, 0, rgba.Length);
    }

    private void PrepareUpload(PixelImage image)
    {
        var src = image.rgba;
        if (_uploadScratch.Length < src.Length) _uploadScratch = new byte[src.Length];
        var dst = _uploadScratch;
        Buffer.BlockCopy(src, 0, dst, 0, src.Length);
        int w = image.width, h = image.height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (src[i + 3] != 0) continue;
                int best = -1, bestA = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int ny = y + dy;
                    if ((uint)ny >= (uint)h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx;
                        if ((uint)nx >= (uint)w) continue;
                        int j = (ny * w + nx) * 4;
                        if (src[j + 3] > bestA) { bestA = src[j + 3]; best = j; }
                    }
                }
                if (best >= 0) { dst[i] = src[best]; dst[i + 1] = src[best + 1]; dst[i + 2] = src[best + 2]; }
            }
        }
    }

    private void EvictUnusedTextures()
    {
        if (framesDrawn % 120 != 0) return;
        foreach (var (image, entry) in _textures)
            if (!entry.kept && framesDrawn - entry.lastUsedFrame > EvictAfterFrames) _leaving.Add(image);
        foreach (var image in _leaving)
        {
            // Emptying a page on the way may already have dropped it.
            if (_textures.Remove(image, out var entry)) Forget(entry);
        }
        _leaving.Clear();
    }

    private void ReleaseTextures()
    {
        foreach (var entry in _textures.Values) if (entry.page == null) Raylib.UnloadTexture(entry.texture);
        _textures.Clear();
        _atlas.Release();
    }

    /// <summary>Gives back the GPU memory of a sprite: its own GPU texture, or the uploaded copy of its picture.</summary>
    public void ReleaseSprite(Sprite? sprite)
    {
        if (sprite == null) return;
        if (sprite.gpuTexture is GpuTexture gpu) gpu.Release();
        // A picture never painted was never uploaded either.
        if (sprite.isPainted && sprite.image != null && _textures.Remove(sprite.image, out var entry) && hasWindow) Forget(entry);
    }

    // --- off-screen pictures -------------------------------------------------------------------

    /// <summary>An off-screen target for <see cref="Camera.targetTexture"/>. Release it when done.</summary>
    public RenderTexture CreateRenderTexture(int width, int height) => new(this, width, height);

    /// <summary>
    /// The last drawn game view as a sprite on its own GPU texture (call it from an end-of-frame
    /// sequence to get this frame). Headless, an opaque black picture of the view's size.
    /// Release the previous picture with <see cref="ReleaseSprite"/> when it is replaced.
    /// </summary>
    public Sprite CaptureScreen(string name, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        int w = _runtime.screenWidth, h = _runtime.screenHeight;
        if (!hasWindow || !_gameViewReady)
            return new Sprite(name, SharedOpaqueBlack(w, h), pixelsPerUnit) { pivot = pivot };
        var copy = _scaledViewReady ? CopyTexture(_scaledView.Texture, _gameViewWidth, _gameViewHeight) : CopyWindowView();
        return new Sprite(name, _gameViewWidth, _gameViewHeight, pixelsPerUnit) { pivot = pivot, gpuTexture = copy };
    }

    /// <summary>The game view's part of the window's back buffer, copied into a texture of its own.</summary>
    private GpuTexture CopyWindowView()
    {
        const int readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9, colorBufferBit = 0x4000;
        var target = Raylib.LoadRenderTexture(_gameViewWidth, _gameViewHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        FlushBatch();
        // The scissor would cut the copy to the view's place in the window.
        Rlgl.DisableScissorTest();
        int x = _viewX, y = _windowHeight - _viewY - _gameViewHeight;
        Rlgl.BindFramebuffer(readFramebuffer, 0);
        Rlgl.BindFramebuffer(drawFramebuffer, target.Id);
        // Both keep rows bottom-first, so the copy stands as a render target's picture does.
        BlitFramebuffer(x, y, x + _gameViewWidth, y + _gameViewHeight, 0, 0, _gameViewWidth, _gameViewHeight, colorBufferBit);
        Rlgl.DisableFramebuffer();
        if (_targets.Count > 0) Bind(_targets.Peek());
        return new GpuTexture(target);
    }

    /// <summary>
    /// Draws one camera into a fresh picture of the camera's size in pixels and returns it as a
    /// sprite (pivot as given). Headless, an opaque black picture of that size.
    /// </summary>
    public Sprite CaptureCamera(Camera camera, string name, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        int w = Math.Max(1, camera.pixelWidth), h = Math.Max(1, camera.pixelHeight);
        if (!hasWindow) return new Sprite(name, SharedOpaqueBlack(w, h), pixelsPerUnit) { pivot = pivot };
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        DrawCameraInto(camera, target, w, h);
        return new Sprite(name, w, h, pixelsPerUnit) { pivot = pivot, gpuTexture = new GpuTexture(target) };
    }

    /// <summary>
    /// Draws one camera over the whole of <paramref name="target"/> (whatever part of the screen
    /// the camera normally covers): a picture taken again and again reuses its target. Headless
    /// there is nothing to draw.
    /// </summary>
    public void RenderCamera(Camera camera, RenderTexture target)
    {
        if (!hasWindow || !target.onGpu || target.released) return;
        DrawCameraInto(camera, target.target, target.width, target.height);
    }

    private void DrawCameraInto(Camera camera, RenderTexture2D target, int w, int h)
    {
        var keepRect = camera.rect;
        var keepTarget = camera.targetTexture;
        try
        {
            camera.rect = new Rect(0, 0, 1, 1);
            camera.targetTexture = null;
            BeginTarget(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            DrawCamera(camera, w, h);
            EndTarget();
        }
        finally
        {
            camera.rect = keepRect;
            camera.targetTexture = keepTarget;
        }
    }

    private readonly Dictionary<(int, int), PixelImage> _blackPictures = new();

    /// <summary>An opaque black picture of the size, made once per size and shared: never change its pixels.</summary>
    public PixelImage SharedOpaqueBlack(int width, int height)
    {
        var key = (Math.Max(1, width), Math.Max(1, height));
        if (!_blackPictures.TryGetValue(key, out var image)) _blackPictures[key] = image = OpaqueBlack(key.Item1, key.Item2);
        return image;
    }

    internal Sprite CopyToSprite(RenderTexture source, string name, float pixelsPerUnit)
    {
        if (!source.onGpu) return new Sprite(name, OpaqueBlack(source.width, source.height), pixelsPerUnit);
        var copy = CopyTexture(source.target.Texture, source.width, source.height);
        return new Sprite(name, source.width, source.height, pixelsPerUnit) { gpuTexture = copy };
    }

    private GpuTexture CopyTexture(Texture2D source, int w, int h)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        BeginTarget(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Both are render targets (rows bottom-first); the usual flip of the source keeps the copy in the same sense.
        // A copy, not a blend: the picture keeps its own alpha.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        EndTarget();
        return new GpuTexture(target);
    }

    // raylib's own (corners, as glBlitFramebuffer takes them); the binding we use declares it without its arguments.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    internal static PixelImage OpaqueBlack(int width, int height)
    {
        var image = new PixelImage(Math.Max(1, width), Math.Max(1, height));
        var px = image.rgba;
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        return image;
    }

    internal static unsafe PixelImage ToPixelImage(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var result = new PixelImage(image.Width, image.Height);
        new ReadOnlySpan<byte>(image.Data, result.rgba.Length).CopyTo(result.rgba);
        return result;
    }
}
