/*
 * Runs the tile editor's operations on a small tile read from text, without a window or a scene.
 * Two theories are driven by tables: one runs each named operation and takes it through undo and
 * redo, the other tries edits that must be refused. Two further tests cover drags, which are built
 * from several gesture steps, and the way the history decides whether the document counts as
 * unsaved. Each test opens its own editor on the same fixture, so the paths and expected names
 * hold only as long as the fixture keeps its order and names.
 */
using System.Text.Json.Nodes;
using Riftball.Editing;

namespace Riftball.Tests.Editing;

/// <summary>
/// Every editing operation over a small tile that holds one of each kind of piece: it changes the
/// document as it should, its undo gives back exactly the document before it (written text and
/// all), and its redo exactly the one after. Pieces that belong together go together, references
/// follow renames and copies, and a refused edit leaves no trace.
/// </summary>
public sealed class TileEditingTests
{
    /// <summary>
    /// Pieces are addressed by their index in this list, so inserting or reordering a child shifts
    /// the paths declared below. New pieces are best appended, but the names matter too: the cases
    /// expect the next free one, such as "Platform 2" beside "Platform 1" and "Door 2" beside "Door
    /// 1". References are written as "@", the tile's name and the names down to the target, which
    /// is why renaming a piece or the tile has to rewrite them.
    /// </summary>
    private const string Fixture = """
        // Fix_1: one of each piece.
        {
          "name": "Fix_1",
          "tag": "Dimension",
          "components": [{"type": "PortalSpawnHandler", "nextPortal": "@Fix_1/ExitPortal"}, {"type": "DimensionColorScript"}],
          "children": [
            {"template": "Border_Side", "name": "Border 1", "position": [-9.5, 0]},
            {"template": "Platform_4", "name": "Platform 1", "position": [0, -7]},
            {"template": "Enemy", "name": "Enemy 1", "position": [3, 2], "scale": [0.8, 0.8], "components": [{"type": "MovingPlatform", "movingVertically": false, "speed": 2.5, "distance": 6}]},
            {"name": "Pivot 1", "position": [-1, 10]},
            {"template": "Enemy", "name": "Enemy 2", "position": [2, 10], "components": [{"type": "OrbitAroundObject", "objectToOrbit": "@Fix_1/Pivot 1", "speed": 40}]},
            {"template": "Teleporter", "name": "Teleporter A", "position": [-1, -12], "overrides": {".": {"TeleporterScript": {"otherPortal": "@Fix_1/Teleporter B"}, "TeleporterColor": {"outerColor": "#5CE1E6"}}}},
            {"template": "Teleporter", "name": "Teleporter B", "position": [6, -2], "overrides": {".": {"TeleporterScript": {"otherPortal": "@Fix_1/Teleporter A"}, "TeleporterColor": {"outerColor": "#5CE1E6"}}}},
            {"name": "Door 1", "components": [{"type": "LockedDoorHandler", "key": "@Fix_1/Door 1/Key", "platformDoorParent": "@Fix_1/Door 1/Slabs"}], "children": [{"name": "Slabs", "children": [{"template": "Door_6", "name": "Slab 1", "position": [4.5, 1], "rotation": 90}]}, {"template": "DoorKey", "name": "Key", "position": [-4, -3]}]},
            {"template": "DeadlyCurve", "name": "Arch", "position": [0, 4], "overrides": {".": {"BezierCurveCollider2D": {"controlPoints": [[-5, 0], [5, 0]], "handlerPoints": [[-2, 3], [2, 3]]}}}},
            {"template": "EntryPortal", "name": "EntryPortal", "position": [-7.2, -5], "rotation": 180},
            {"template": "ExitPortal", "name": "ExitPortal", "position": [5, 13]},
            {"name": "PortalSpawnPoint 1", "tag": "PortalSpawnPoint", "position": [5, 13]}
          ]
        }
        """;

    // Where each piece sits in the fixture's list of children.
    private static readonly NodePath Platform = P(1), Mover = P(2), Pivot = P(3), Orbiter = P(4), TeleA = P(5), TeleB = P(6),
        Door = P(7), Slab = P(7, 0, 0), Key = P(7, 1), Arch = P(8), Entry = P(9), ExitPlace = P(11);

    /// <summary>
    /// A path lists child indices from the tile's root downwards: P(7, 0, 0) is Door 1, then its
    /// Slabs, then Slab 1, and P(7, 1) is the Key beside Slabs.
    /// </summary>
    private static NodePath P(params int[] i) => new(i);

    /// <summary>
    /// Parses the fixture anew on each call, so edits and history from one case cannot reach the
    /// next.
    /// </summary>
    private static TileEditor Open() => new(TileSerializer.Read(Fixture));

    /// <summary>
    /// Searches the top level only and gives null when the name is missing. The checks after a
    /// deletion use it because the indices of later pieces move up: with Platform 1 gone, P(1)
    /// points at Enemy 1.
    /// </summary>
    private static TileNode? Named(TileDocument d, string name) => d.children.FirstOrDefault(c => c.name == name);

    /// <summary>
    /// Reads the partner of a teleporter from the overrides on its own root, ".", and gives null
    /// when a level on the way is absent, so a lost reference shows up as a failed comparison and
    /// not as an exception.
    /// </summary>
    private static string? Ref(TileNode n, string type) => (string?)n.overrides?["."]?[type]?["otherPortal"];

    /// <summary>
    /// Hands out only the names; the test looks up the delegates by name, which keeps the theory
    /// data plain strings. Names must differ, because the dictionary's index initialiser lets a
    /// later entry silently replace an earlier one with the same key.
    /// </summary>
    public static TheoryData<string> Operations() => [.. Cases.Keys];

    /// <summary>Each operation, and what must hold of the document after it.</summary>
    private static readonly Dictionary<string, (Func<TileEditor, bool> run, Action<TileDocument> check)> Cases = new()
    {
        ["add a platform"] = (e => e.Add(TileCatalog.Find("Platform_6")!, new Vector2(2, 3)),
            d => { var n = d.children[^1]; Assert.Equal(("Platform_6", "Platform 2", new Vector2(2, 3)), (n.template, n.name, n.Position)); }),
        ["add a teleporter pair"] = (e => e.Add(TileCatalog.Find("Teleporter")!, Vector2.Zero),
            d => { Assert.Equal("@Fix_1/Teleporter 1B", Ref(d.children[^2], "TeleporterScript")); Assert.Equal("@Fix_1/Teleporter 1A", Ref(d.children[^1], "TeleporterScript")); }),
        ["add a door and its key"] = (e => e.Add(TileCatalog.Find("Door_8")!, Vector2.Zero),
            d => { var g = d.children[^1]; Assert.Equal("Door 2", g.name); Assert.Equal("@Fix_1/Door 2/Key", (string?)g.Component("LockedDoorHandler")!["key"]); }),
        ["add an orbiting enemy"] = (e => e.Add(TileCatalog.Find("Enemy:Orbit")!, new Vector2(1, 1)),
            d => Assert.Equal("@Fix_1/" + d.children[^2].name, (string?)d.children[^1].Component("OrbitAroundObject")!["objectToOrbit"])),
        ["move"] = (e => e.MoveTo(Platform, new Vector2(1.5f, -6)), d => Assert.Equal(new Vector2(1.5f, -6), d.At(Platform)!.position)),
        ["move a door slab inside its group"] = (e => e.MoveTo(Slab, new Vector2(2, 2)), d => Assert.Equal(new Vector2(2, 2), d.WorldPosition(Slab))),
        ["nudge"] = (e => e.Nudge(Mover, new Vector2(0, -0.5f)), d => Assert.Equal(new Vector2(3, 1.5f), d.At(Mover)!.position)),
        ["rotate"] = (e => e.Rotate(Platform, -90), d => Assert.Equal(270f, d.At(Platform)!.rotation)),
        ["scale"] = (e => e.SetScale(Mover, 1.2f, null), d => Assert.Equal(new Vector2(1.2f, 0.8f), d.At(Mover)!.scale)),
        ["rename a teleporter: its partner follows"] = (e => e.Rename(TeleB, "Upper gate"),
            d => Assert.Equal("@Fix_1/Upper gate", Ref(d.At(TeleA)!, "TeleporterScript"))),
        ["rename an orbit's centre: the orbit follows"] = (e => e.Rename(Pivot, "Hub"),
            d => Assert.Equal("@Fix_1/Hub", (string?)d.At(Orbiter)!.Component("OrbitAroundObject")!["objectToOrbit"])),
        ["rename the tile: every reference follows"] = (e => e.RenameTile("Other_2"),
            d => { Assert.Equal("@Other_2/ExitPortal", (string?)d.components[0]!["nextPortal"]); Assert.StartsWith("Other_2:", d.commentLines[0]); Assert.DoesNotContain("@Fix_1", TileSerializer.Write(d)); }),
        ["duplicate a platform"] = (e => e.Duplicate(Platform),
            d => { var n = d.children[^1]; Assert.Equal(("Platform 2", new Vector2(1, -8)), (n.name, n.Position)); }),
        ["duplicate a teleporter: the pair is copied, paired with itself"] = (e => e.Duplicate(TeleA),
            d => { Assert.Equal("@Fix_1/Teleporter 1B", Ref(d.children[^2], "TeleporterScript")); Assert.Equal("@Fix_1/Teleporter 1A", Ref(d.children[^1], "TeleporterScript")); Assert.Equal("@Fix_1/Teleporter B", Ref(d.At(TeleA)!, "TeleporterScript")); }),
        ["duplicate a door slab: the door is copied with its own key"] = (e => e.Duplicate(Slab),
            d => { var g = d.children[^1]; Assert.Equal("Door 2", g.name); Assert.Equal("@Fix_1/Door 2/Key", (string?)g.Component("LockedDoorHandler")!["key"]); Assert.Equal("@Fix_1/Door 2/Slabs", (string?)g.Component("LockedDoorHandler")!["platformDoorParent"]); }),
        ["delete"] = (e => e.Delete(Platform), d => Assert.Null(Named(d, "Platform 1"))),
        ["delete a teleporter: its partner goes too"] = (e => e.Delete(TeleA), d => { Assert.Null(Named(d, "Teleporter A")); Assert.Null(Named(d, "Teleporter B")); }),
        ["delete a key: the door goes with it"] = (e => e.Delete(Key), d => Assert.Null(Named(d, "Door 1"))),
        ["delete an orbit's centre: the orbiter stays, still"] = (e => e.Delete(Pivot),
            d => { var o = Named(d, "Enemy 2")!; Assert.Null(o.Component("OrbitAroundObject")); }),
        ["set a motion's number"] = (e => e.SetComponentField(Mover, 0, "speed", "4,5"), d => Assert.Equal(4.5, (double)d.At(Mover)!.components![0]!["speed"]!)),
        ["flip a motion's switch"] = (e => e.SetComponentField(Mover, 0, "movingVertically", "true"), d => Assert.True((bool)d.At(Mover)!.components![0]!["movingVertically"]!)),
        ["set a teleporter's colour"] = (e => e.SetOverrideField(TeleA, "TeleporterColor", "outerColor", "#FF8FD8"), d => Assert.Equal("#FF8FD8", (string?)d.At(TeleA)!.overrides!["."]!["TeleporterColor"]!["outerColor"])),
        ["move a curve's handler"] = (e => e.MoveCurvePoint(Arch, CurvePoint.Handler, 1, new Vector2(3, 9)),
            d => Assert.Equal(new Vector2(3, 5), TileEditor.CurvePoints(d.At(Arch)!).handlers[1])),
        ["extend a curve"] = (e => e.ExtendCurve(Arch), d => { var (c, h) = TileEditor.CurvePoints(d.At(Arch)!); Assert.Equal((3, 4), (c.Count, h.Count)); }),
        ["give a still enemy a motion"] = (e => e.AddMotion(Platform, "Enemy:Spin"),
            d => Assert.Equal("RotateAround", (string?)d.At(Platform)!.components![0]!["type"])),
        ["take a motion away"] = (e => e.RemoveComponent(Mover, 0), d => Assert.Null(d.At(Mover)!.components)),
        ["set the description"] = (e => e.Apply("describe", d => { Inspector.SetDescription(d, "a new start"); return Selection.None; }),
            d => Assert.Equal(["Fix_1: a new start"], d.commentLines)),
    };

    /// <summary>
    /// Takes each case through one full cycle: edit, check, undo, redo. A new operation needs only
    /// an entry in Cases to get all of these checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void An_operation_undoes_and_redoes_exactly(string operation)
    {
        var (run, check) = Cases[operation];
        var editor = Open();
        // Cloned so that the comparison stays valid even if the editor changes its document in
        // place.
        var before = editor.document.Clone();
        string beforeText = TileSerializer.Write(before);

        // The refusal is passed as the assertion's message, so an operation that is unexpectedly
        // turned down reports the editor's own reason.
        Assert.True(run(editor), editor.lastRefusal);
        var after = editor.document.Clone();
        // Without this, an operation that did nothing would pass the undo and redo comparisons
        // trivially.
        Assert.False(after.ContentEquals(before), "the operation changed nothing");
        // Some expected values are converted on the way. The curve handler is set to (3, 9) in the
        // tile's coordinates and stored as (3, 5), because Arch stands at (0, 4); a turn of -90 is
        // stored as 270; and "4,5" with a comma is read as 4.5.
        check(after);
        // One operation is one undo step even when it touches several pieces, as when deleting a
        // teleporter also removes its partner.
        Assert.Equal(1, editor.history.undoCount);
        Assert.True(editor.history.dirty);

        Assert.True(editor.Undo());
        Assert.True(editor.document.ContentEquals(before));
        // The written text is compared as well as the content, so undo must also restore whatever
        // shows in the file, such as the comment lines.
        Assert.Equal(beforeText, TileSerializer.Write(editor.document));
        // Nothing has been saved here, but undoing the only edit leads back to the state the tile
        // was opened in, which counts as unchanged.
        Assert.False(editor.history.dirty);

        Assert.True(editor.Redo());
        Assert.True(editor.document.ContentEquals(after));
        Assert.Equal(TileSerializer.Write(after), TileSerializer.Write(editor.document));
    }

    /// <summary>
    /// Each row pairs the name of an attempt, which Refuse turns into a call, with a fragment that
    /// the refusal's message must contain. Rewording a message in the editor can therefore break a
    /// row here.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "delete the entry portal", "entry portal" },
        { "duplicate the entry portal", "one entry portal" },
        { "add a second exit portal", "already" },
        { "scale to nothing", "scale of 0" },
        { "rename onto a sibling's name", "already called" },
        { "a name with a slash", "'/'" },
        { "letters for a number", "number" },
        { "a colour that is no colour", "#RRGGBB" },
        { "a second motion of the same kind", "already" },
    };

    /// <summary>
    /// An unknown name throws instead of returning false; otherwise a misspelt row would look like
    /// a refused edit. The last attempt is refused because Mover already carries a MovingPlatform.
    /// </summary>
    private static bool Refuse(TileEditor e, string what) => what switch
    {
        "delete the entry portal" => e.Delete(Entry),
        "duplicate the entry portal" => e.Duplicate(Entry),
        "add a second exit portal" => e.Add(TileCatalog.Find(TileCatalog.ExitPortal)!, Vector2.Zero),
        "scale to nothing" => e.SetScale(Platform, 0, null),
        "rename onto a sibling's name" => e.Rename(Platform, "Enemy 1"),
        "a name with a slash" => e.Rename(Platform, "a/b"),
        "letters for a number" => e.SetComponentField(Mover, 0, "speed", "fast"),
        "a colour that is no colour" => e.SetOverrideField(TeleA, "TeleporterColor", "outerColor", "pink"),
        "a second motion of the same kind" => e.AddMotion(Mover, "Enemy:Upright"),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_edit_changes_nothing_and_says_why(string what, string reason)
    {
        var editor = Open();
        var before = editor.document.Clone();
        Assert.False(Refuse(editor, what));
        Assert.Contains(reason, editor.lastRefusal);
        Assert.True(editor.document.ContentEquals(before));
        // A refusal must not leave an entry in the history either, or the next undo would appear
        // to do nothing.
        Assert.Equal(0, editor.history.undoCount);
    }

    [Fact]
    public void A_drag_is_one_edit_and_an_abandoned_drag_leaves_nothing()
    {
        var editor = Open();
        var before = editor.document.Clone();
        editor.selection = Selection.Of(Platform);
        editor.BeginGesture("move");
        // Each step places the platform at an absolute position, so the steps do not add up: after
        // 0.5, 1, 1.5 and 2 it stands at x = 2, not 5.
        foreach (var x in new[] { 0.5f, 1f, 1.5f, 2f }) editor.GestureStep(d => TileEditor.PlaceAt(d, Platform, new Vector2(x, -7)));
        editor.EndGesture();
        Assert.Equal(1, editor.history.undoCount);
        Assert.Equal(new Vector2(2, -7), editor.document.At(Platform)!.position);
        // A single undo goes from x = 2 straight back to the start at x = 0, skipping the
        // positions in between.
        editor.Undo();
        Assert.True(editor.document.ContentEquals(before));

        // The undo above has emptied the undo list, so the count of 0 at the end shows that the
        // cancelled gesture added nothing.
        editor.BeginGesture("move");
        editor.GestureStep(d => TileEditor.PlaceAt(d, Platform, new Vector2(5, 5)));
        editor.CancelGesture();
        Assert.True(editor.document.ContentEquals(before));
        Assert.Equal(0, editor.history.undoCount);
    }

    /// <summary>
    /// Follows the saved point through the history: being unsaved depends on where the history
    /// stands relative to that point, not on whether edits were made since.
    /// </summary>
    [Fact]
    public void The_document_is_unsaved_exactly_when_it_differs_from_the_saved_one_by_history()
    {
        var editor = Open();
        editor.Nudge(Platform, new Vector2(1, 0));
        // The save is marked after one edit, with the platform at (1, -7), so even undoing back to
        // the opened tile counts as a change from what was saved.
        editor.history.MarkSaved();
        Assert.False(editor.history.dirty);
        editor.Undo();
        Assert.True(editor.history.dirty);
        editor.Redo();
        Assert.False(editor.history.dirty);
        // Undo past the save and edit anew: the saved state can no longer be reached.
        editor.Undo();
        // This edit leaves one undo step, just as at the save, but the platform is now at (0, -6)
        // instead of (1, -7). Comparing the number of steps alone would wrongly report the
        // document as saved.
        editor.Nudge(Platform, new Vector2(0, 1));
        Assert.True(editor.history.dirty);
        editor.Undo();
        // Back at the opened tile it is still unsaved, as it was after the first undo, and redo
        // now leads only to the new edit.
        Assert.True(editor.history.dirty);
    }
}
