using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The bare baselines the game is measured against: a Raylib-cs window that opens, draws the
// given number of frames of K textured sprites straight to the window, and exits, printing the
// median frame time. "--frames 1 --sprites 0" is the hello window of the cold-start comparison.
// "--full F" makes F of the sprites cover the whole window (as the game's frozen picture and the
// wide-open reveal ring do), "--size S" draws the others S/2 to 3S/2 pixels wide (100 unless
// given), "--texts T" adds T lines of text and "--window W H" sizes the window (540 x 960 unless
// given; the game fits its own to the monitor), so the loop can draw what a
// game frame draws (its --stats counts those). Sprites are filtered bilinearly, as the game's are;
// "--point" samples the nearest texel instead (raylib's default). "--shapes N --shape-pixels P"
// adds N plain rectangles covering P pixels in all (the game's "drawn shape" counts: panels,
// bars, trails). "--draws D" splits the sprites into D draws (two copies of the picture in turn,
// each change of texture a new draw) and "--batches B" hands them to the driver in B batches
// with a viewport set between them (as a camera over part of the view does), to price each.
int frames = 1, sprites = 0, full = 0, texts = 0, size = 100, width = 540, height = 960, shapes = 0, shapePixels = 0, draws = 1, batches = 1;
bool uncapped = false, point = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--sprites") sprites = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--full") full = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--size") size = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--window") { width = int.Parse(args[++i], CultureInfo.InvariantCulture); height = int.Parse(args[++i], CultureInfo.InvariantCulture); }
    else if (args[i] == "--texts") texts = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--shapes") shapes = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--shape-pixels") shapePixels = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--draws") draws = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
    else if (args[i] == "--batches") batches = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
    else if (args[i] == "--uncapped") uncapped = true;
    else if (args[i] == "--point") point = true;
}
full = Math.Min(full, sprites);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare");
Raylib.SetTargetFPS(uncapped ? 0 : 60);

// Sprite pictures of the game's sizes: a 128-pixel disc, drawn at S/2 to 3S/2 pixels.
var image = Raylib.GenImageGradientRadial(128, 128, 0.8f, Color.White, Color.Blank);
var texture = Raylib.LoadTextureFromImage(image);
var otherTexture = draws > 1 ? Raylib.LoadTextureFromImage(image) : texture;
Raylib.UnloadImage(image);
// The game samples every picture with bilinear filtering (raylib's default is the nearest texel,
// a quarter of the texel reads on a software renderer), so the baseline does too unless told.
if (!point) Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
if (!point && draws > 1) Raylib.SetTextureFilter(otherTexture, TextureFilter.Bilinear);
var random = new Random(1);
var places = new Vector3[sprites];
for (int i = 0; i < sprites; i++) places[i] = new Vector3(random.Next(0, Math.Max(1, width - 60)), random.Next(0, Math.Max(1, height - 60)), random.Next(size / 2, size * 3 / 2 + 1));

// Rectangles as wide as the window allows, each a share of the shape pixels, from the bottom up.
var rects = new Rectangle[shapes];
for (int i = 0; i < shapes; i++)
{
    float w = Math.Min(width, MathF.Sqrt(shapePixels / (float)shapes) * 3f), h = shapePixels / (float)shapes / w;
    rects[i] = new Rectangle((width - w) / 2, Math.Max(0, height - (i + 1) * (h + 4)), w, h);
}
var times = new long[frames];
// The frame in the parts the game's --stats reports: its own work (here the drawing calls and
// raylib's hand-over of the batch to the driver) and presenting (the driver finishing and showing it).
var updates = new long[frames];
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    long start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(255, 140, 60, 255));
    for (int i = 0; i < full; i++)
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 128, 128), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
    int drawn = sprites - full;
    for (int i = full; i < sprites; i++)
    {
        int k = i - full;
        if (batches > 1 && k > 0 && k * batches / drawn != (k - 1) * batches / drawn)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, width, height);
        }
        var picture = (k * draws / Math.Max(1, drawn)) % 2 == 0 ? texture : otherTexture;
        var p = places[i];
        float pulse = 1f + 0.2f * MathF.Sin((f + i) * 0.05f);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, 128, 128), new Rectangle(p.X, p.Y, p.Z * pulse, p.Z * pulse), new Vector2(p.Z * pulse / 2), f * 0.5f, Color.White);
    }
    for (int i = 0; i < shapes; i++) Raylib.DrawRectangleRec(rects[i], new Color(30, 36, 64, 255));
    for (int i = 0; i < texts; i++) Raylib.DrawText("SCORE 12345", 20, 20 + 40 * i, 24, Color.White);
    // EndDrawing would hand the batch over first; done here, it is counted with the frame's own work.
    Rlgl.DrawRenderBatchActive();
    updates[f] = Stopwatch.GetTimestamp() - start;
    Raylib.EndDrawing();
    times[f] = Stopwatch.GetTimestamp() - start;
}
Raylib.UnloadTexture(texture);
if (draws > 1) Raylib.UnloadTexture(otherTexture);
Raylib.CloseWindow();
var presents = new long[frames];
for (int f = 0; f < frames; f++) presents[f] = times[f] - updates[f];
Array.Sort(times);
Array.Sort(updates);
Array.Sort(presents);
double toMs = 1000.0 / Stopwatch.Frequency;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window: {frames} frames of {sprites} sprites ({full} full-window), {shapes} shapes ({shapePixels} px), {texts} texts, size {size}, {width}x{height}, {(point ? "point" : "bilinear")} filtering, {draws} sprite draws in {batches} batches, frame ms median {times[frames / 2] * toMs:0.000} (update {updates[frames / 2] * toMs:0.000}, present {presents[frames / 2] * toMs:0.000})"));
