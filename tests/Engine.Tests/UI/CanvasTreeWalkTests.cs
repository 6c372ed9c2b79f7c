/*
 * Checks that the canvas may keep work between frames, such as tree order, world placements, hit
 * bounds and draw commands, without the result ever differing from one made afresh. Most tests
 * build a small tree, record a frame, make one change, record the next frame, then rebuild the
 * tree order and record once more. The last two must be equal and the first must differ, which
 * proves the change was visible. Other tests compare hits with the transforms' own test, or change
 * the tree from inside a hit test through the small graphics at the end.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasTreeWalkTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    // Hitting and drawing walk one tree; a graphic must carry the same depth whichever walked it last,
    // also when the point misses a mask whose subtree holds a canvas sorting on its own.
    [Theory]
    [InlineData(267f, 375f, new[] { "Inside", "Masked" })]
    [InlineData(667f, 375f, new[] { "After" })]
    public void RaycastAndDraw_NumberDepthAlike(float x, float y, string[] expectedHits)
    {
        // Positions are offsets from the canvas centre at (667, 375). The first point, x = 267, is
        // 400 to the left and lands on Masked and Inside; the second is the centre itself, where
        // After lies.
        var root = _ui.Canvas.Transform;
        var masked = UiScene.Add<Image>("Masked", root, new Vector2(-400f, 0f), new Vector2(100f, 100f));
        masked.SceneObject.AddComponent<RectMask2D>();
        var inside = UiScene.Add<Image>("Inside", masked.Transform, Vector2.Zero, new Vector2(50f, 50f));
        var nested = UiScene.Add<Canvas>("Nested", masked.Transform, Vector2.Zero, new Vector2(50f, 50f));
        // Sorting on its own takes the nested canvas out of the root's numbering: NestedImage sits
        // between Inside and Grouped in the tree but uses up none of their depths.
        nested.OverrideSorting = true;
        UiScene.Add<Image>("NestedImage", nested.Transform, new Vector2(300f, 0f), new Vector2(50f, 50f));
        var off = UiScene.Add<Image>("Off", root, Vector2.Zero, new Vector2(300f, 300f));
        // Covers the centre and comes before Grouped in the tree, yet as an inactive object it
        // must get neither a hit nor a number.
        off.SceneObject.SetActive(false);
        var group = UiScene.Add<CanvasGroup>("Group", root, Vector2.Zero, new Vector2(10f, 10f));
        // Grouped also covers the centre and is left out of the hits, but it is still drawn and so
        // must keep its depth, 2.
        group.BlocksRaycasts = false;
        var grouped = UiScene.Add<Image>("Grouped", group.Transform, Vector2.Zero, new Vector2(300f, 300f));
        var after = UiScene.Add<Image>("After", root, Vector2.Zero, new Vector2(200f, 200f));
        Graphic[] mine = [masked, inside, grouped, after];

        var hits = new List<RaycastResult>();
        Canvas.ForceUpdateCanvases();
        _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = new Vector2(x, y) }, hits);
        Assert.Equal(expectedHits, hits.Select(h => h.SceneObject!.Name));
        // Copied into an array at once, because Draw walks the tree again and may number the same
        // graphics anew.
        int[] hitDepths = [.. mine.Select(g => g.Depth)];

        _ui.Draw();
        Assert.Equal(hitDepths, mine.Select(g => g.Depth));
        // Pins the numbers themselves; two walks that were wrong in the same way would pass the
        // comparison alone.
        Assert.Equal([0, 1, 2, 3], hitDepths);
    }

    // Drawing and hitting keep the tree's order between frames; every change of shape or liveness made between
    // two frames must show in the next one exactly as a walk of the changed tree from scratch shows it.
    [Theory]
    [InlineData("deactivate")]
    [InlineData("activate")]
    [InlineData("reparent")]
    [InlineData("sibling order")]
    [InlineData("disable graphic")]
    [InlineData("disable mask")]
    [InlineData("disable group")]
    [InlineData("nested canvas stops sorting on its own")]
    [InlineData("destroy")]
    [InlineData("destroy component")]
    [InlineData("add element")]
    [InlineData("instantiate")]
    public void ChangeBetweenFrames_ShowsInTheNextFrame(string change)
    {
        var root = _ui.Canvas.Transform;
        // The elements overlap around the centre, so that a change of order, liveness or parent
        // shows in the commands, the hits or the depths. Each is there for at least one of the
        // cases below.
        var a = UiScene.Add<Image>("A", root, new Vector2(-200f, 0f), new Vector2(300f, 300f));
        var b = UiScene.Add<Image>("B", root, new Vector2(0f, 0f), new Vector2(200f, 200f));
        UiScene.Add<Image>("B1", b.Transform, Vector2.Zero, new Vector2(100f, 100f)).Color = Color.Red;
        var m = UiScene.Add<Image>("M", root, Vector2.Zero, new Vector2(60f, 60f));
        var mask = m.SceneObject.AddComponent<RectMask2D>();
        // Much larger than its 60 by 60 mask, so switching the mask off uncovers most of it.
        UiScene.Add<Image>("M1", m.Transform, Vector2.Zero, new Vector2(400f, 400f)).Color = Color.Gray;
        var g = UiScene.Add<CanvasGroup>("G", root, Vector2.Zero, new Vector2(10f, 10f));
        // Half transparent, so that disabling the group changes how G1 is drawn.
        g.Alpha = 0.5f;
        UiScene.Add<Image>("G1", g.Transform, Vector2.Zero, new Vector2(250f, 250f));
        var nested = UiScene.Add<Canvas>("N", root, Vector2.Zero, new Vector2(50f, 50f));
        nested.OverrideSorting = true;
        UiScene.Add<Image>("N1", nested.Transform, Vector2.Zero, new Vector2(120f, 120f));
        var off = UiScene.Add<Image>("Off", root, Vector2.Zero, new Vector2(500f, 500f));
        off.SceneObject.SetActive(false);

        var before = Frame();
        switch (change)
        {
            case "deactivate": b.SceneObject.SetActive(false); break;
            case "activate": off.SceneObject.SetActive(true); break;
            // With false the child keeps its local values, so B1 jumps from the middle of B to the
            // middle of A.
            case "reparent": b.Transform.GetChild(0).SetParent(a.Transform, false); break;
            case "sibling order": a.Transform.SetAsLastSibling(); break;
            case "disable graphic": b.Enabled = false; break;
            case "disable mask": mask.Enabled = false; break;
            case "disable group": g.Enabled = false; break;
            case "nested canvas stops sorting on its own": nested.OverrideSorting = false; break;
            case "destroy": EngineObject.DestroyImmediate(b.SceneObject); break;
            // Destroys only the image; the object A stays in the tree without a graphic.
            case "destroy component": EngineObject.DestroyImmediate(a); break;
            // Placed under M, so the new element must also be clipped by a mask that was there
            // before it.
            case "add element": UiScene.Add<Image>("New", m.Transform, Vector2.Zero, new Vector2(30f, 30f)).Color = Color.Black; break;
            // Copies B together with B1 and puts both under A, so a whole subtree joins the order
            // at once.
            case "instantiate": EngineObject.Instantiate(b.SceneObject, a.Transform); break;
        }

        AssertNextAsFromScratch(before, Frame);
    }

    // The frame after a change must show what the same frame shows from an order made afresh, and differ from
    // the one before; <paramref name="checkNext"/> looks at the state the next frame left.
    private void AssertNextAsFromScratch(string before, Func<string> frame, Action? checkNext = null)
    {
        // Has to run before Build: this is the frame that works from whatever was kept.
        var next = frame();
        // Looks at the state now, since the fresh frame below would overwrite it.
        checkNext?.Invoke();
        // Throws the kept order away by making it anew, so that the frame after it has nothing old
        // to lean on.
        _ui.Canvas.TreeOrder.Build(_ui.Canvas);
        var fresh = frame();
        Assert.Equal(fresh, next);
        // Guards the test itself: if the change had no visible effect, two stale frames would be
        // equal as well.
        Assert.NotEqual(before, next);
    }

    // What one frame shows and hits: the draw commands, then the names hit at the centre, then every depth.
    private string Frame()
    {
        var list = _ui.Draw();
        var hits = new List<RaycastResult>();
        // The hit test comes after drawing, and the depths are read last, so they are those the
        // hit test left.
        _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = new Vector2(667f, 375f) }, hits);
        // Inactive graphics are listed too, which also brings to light a depth that changes on an
        // element out of the walk.
        var graphics = _ui.Canvas.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        return string.Join("\n", list.Commands) + "\n" + string.Join(",", hits.Select(h => h.SceneObject!.Name))
            + "\n" + string.Join(",", graphics.Select(x => x.Name + "=" + x.Depth));
    }

    // World placements and hit flags are kept between frames; every change of placement values or hit flags
    // made between two frames (or by a hit test inside a walk) must show as the live transforms answer it.
    [Theory]
    [InlineData("anchored position")]
    [InlineData("local position")]
    [InlineData("size of a parent with a stretched child")]
    [InlineData("pivot")]
    [InlineData("anchors")]
    [InlineData("offset")]
    [InlineData("scale of a parent")]
    [InlineData("rotation of a parent")]
    [InlineData("tilted out of the screen plane")]
    [InlineData("world position")]
    [InlineData("world rotation")]
    [InlineData("reparented keeping its world placement")]
    [InlineData("copied values")]
    [InlineData("screen size")]
    [InlineData("raycast target")]
    [InlineData("cull")]
    [InlineData("moved by a hit test")]
    public void PlacementChangeBetweenFrames_ShowsInTheNextFrame(string change)
    {
        var root = _ui.Canvas.Transform;
        // Added first, so the elements it may move come after it in the walk and have not been
        // visited yet when its hit test runs.
        var mover = UiScene.Add<MovingGraphic>("Mover", root, new Vector2(300f, -100f), new Vector2(80f, 80f));
        var a = UiScene.Add<Image>("A", root, new Vector2(-200f, 0f), new Vector2(300f, 300f));
        var b = UiScene.Add<Image>("B", root, new Vector2(100f, 50f), new Vector2(200f, 200f));
        // With anchors at 0 and 1 the size is the parent's plus this delta: 200 less 20 gives 180
        // on each side. When the parent becomes 400 by 120, it must turn into 380 by 100 without
        // being touched itself.
        var stretched = UiScene.Add<Image>("B1", b.Transform, Vector2.Zero, new Vector2(-20f, -20f));
        stretched.RectTransform.AnchorMin = Vector2.Zero;
        stretched.RectTransform.AnchorMax = Vector2.One;
        // Two levels below B, so that changes to B must pass through B1 to reach it.
        var deep = UiScene.Add<Image>("B2", stretched.Transform, new Vector2(30f, 30f), new Vector2(40f, 40f));
        var order = _ui.Canvas.TreeOrder;

        var before = PlacedFrame();
        switch (change)
        {
            case "anchored position": deep.RectTransform.AnchoredPosition = new Vector2(-50f, 10f); break;
            case "local position": a.Transform.LocalPosition = new Vector3(10f, 20f, 5f); break;
            case "size of a parent with a stretched child": b.RectTransform.SizeDelta = new Vector2(400f, 120f); break;
            case "pivot": b.RectTransform.Pivot = new Vector2(0f, 1f); break;
            case "anchors": deep.RectTransform.AnchorMax = new Vector2(1f, 1f); break;
            case "offset": stretched.RectTransform.OffsetMin = new Vector2(5f, 40f); break;
            case "scale of a parent": b.Transform.LocalScale = new Vector3(2f, 0.5f, 1f); break;
            case "rotation of a parent": b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
            case "tilted out of the screen plane": b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f); break;
            case "world position": deep.Transform.Position = new Vector3(200f, 150f, 0f); break;
            case "world rotation": deep.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.8f); break;
            // The element stays where it is on the screen; what changes is its rank. Under A it
            // comes before B in the tree, so at its points it is now listed after B and B1 and no
            // longer ahead of them.
            case "reparented keeping its world placement": deep.Transform.SetParent(a.Transform, true); break;
            // The copy has B's values and lies exactly on top of it, so it shows in the hits by
            // name and not by place.
            case "copied values": EngineObject.Instantiate(b.SceneObject, root); break;
            // Also changes the grid that PlacedFrame samples, as its loops run to the screen's
            // width and height.
            case "screen size": Screen.SetSize(1000, 600); break;
            case "raycast target": b.RaycastTarget = false; break;
            // Culling is expected to change the hits as well, not just the drawing, since the hits
            // are compared with those before.
            case "cull": stretched.CanvasRenderer.Cull = true; break;
            case "moved by a hit test": mover.Move = a.RectTransform; break; // onto the first point hit
        }

        // As in AssertNextAsFromScratch, the kept frame comes before the rebuild. The steps are
        // written out here because drawing and hits are compared apart.
        var next = PlacedFrame();
        order.Build(_ui.Canvas);
        var fresh = PlacedFrame();
        Assert.Equal(fresh.Hits, next.Hits);
        // Only the hits have to differ; a case such as the raycast target leaves the drawing as it
        // was.
        Assert.NotEqual(before.Hits, next.Hits);
        if (mover.Moved is null)
        {
            // A move inside the hit test comes after that frame was drawn.
            Assert.Equal(fresh.Draw, next.Draw);
        }
    }

    // Misses are told from kept screen bounds without the full test; near every corner and edge of each element
    // the hits must stay those of the transforms' own test.
    [Theory]
    [InlineData("facing the screen")]
    [InlineData("rotated in the screen plane")]
    [InlineData("sheared by a scaled, rotated parent")]
    [InlineData("mirrored")]
    [InlineData("tilted out of the screen plane")]
    [InlineData("scaled to nothing on one axis")]
    [InlineData("tiny")]
    [InlineData("far from the origin")]
    [InlineData("squashed nearly flat above a rotated child")]
    public void HitsTestedFromKeptBounds_AreTheTransformsHits(string placement)
    {
        var root = _ui.Canvas.Transform;
        // Parent and child are both tested, so a placement set on the parent also reaches the
        // child through its matrix.
        var parent = UiScene.Add<Image>("P", root, new Vector2(40f, -30f), new Vector2(200f, 100f));
        var child = UiScene.Add<Image>("C", parent.Transform, new Vector2(25f, 10f), new Vector2(120f, 60f));
        switch (placement)
        {
            case "rotated in the screen plane": child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f); break;
            case "sheared by a scaled, rotated parent":
                // An uneven scale above a rotated child turns the child's rectangle into a slanted
                // parallelogram, for which a box around its corners is a loose bound.
                parent.Transform.LocalScale = new Vector3(2.5f, 0.4f, 1f);
                child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
                break;
            // A negative scale swaps left and right, so the first corner is no longer the one with
            // the smallest x.
            case "mirrored": parent.Transform.LocalScale = new Vector3(-1f, 1f, 1f); break;
            case "tilted out of the screen plane":
                // Its rectangle away from its pivot: the depth of a hit then depends on where it lands.
                child.RectTransform.Pivot = new Vector2(0.5f, -1f);
                child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
                break;
            // The rectangle shrinks to a line and its matrix has no inverse, which is the hardest
            // input for a test that goes back to local space.
            case "scaled to nothing on one axis": child.Transform.LocalScale = new Vector3(1f, 0f, 1f); break;
            case "tiny": child.Transform.LocalScale = new Vector3(0.001f, 0.002f, 1f); break;
            // At x near 30000 neighbouring floats are about 0.002 apart, so the 0.01 offsets below
            // are only some five steps wide.
            case "far from the origin": parent.Transform.LocalPosition = new Vector3(30000.5f, -12000.25f, 7f); break;
            case "squashed nearly flat above a rotated child":
                // As a scale tween starting from nothing: the test's rounding is then stretched far across the screen.
                parent.Transform.LocalPosition = new Vector3(2618.597f, 2755.0195f, 173.90623f);
                parent.Transform.LocalScale = new Vector3(6.501557f, 1.1328316E-05f, 0.43169838f);
                child.Transform.LocalPosition = new Vector3(97.5732f, 17.35956f, -48.323944f);
                child.Transform.LocalScale = new Vector3(0.035764292f, 0.023798108f, 1f);
                child.Transform.LocalRotation = new Quaternion(0f, 0f, 0.9626341f, 0.27080542f);
                break;
        }

        var graphics = new[] { parent, child };
        _ui.Draw();
        // Each corner adds 5 + 4 + 9 points and each edge middle 5 + 9, so 32 per corner, 128 per
        // graphic and 256 in all.
        var points = new List<Vector2>();
        var corners = new Vector3[4];
        foreach (var g in graphics)
        {
            // The corners go round the rectangle: minimum x and y first, then minimum x with
            // maximum y, then both maxima, then maximum x with minimum y. The choices by k below
            // depend on that order.
            g.RectTransform.GetWorldCorners(corners);
            for (int k = 0; k < 4; k++)
            {
                var p = new Vector2(corners[k].X, corners[k].Y);
                // The remainder closes the loop, so corner 3 is joined to corner 0.
                var q = new Vector2(corners[(k + 1) % 4].X, corners[(k + 1) % 4].Y);
                // 0 is the corner itself and 0.5 the middle of the edge; the far end is left out
                // because it is the next corner's start.
                foreach (float along in new[] { 0f, 0.5f })
                {
                    var at = Vector2.Lerp(p, q, along);
                    // The point itself, a hundredth of a unit to either side, and two steps that
                    // go clearly off the edge.
                    foreach (var d in new[] { Vector2.Zero, new Vector2(0.01f, 0.01f), new Vector2(-0.01f, -0.01f), new Vector2(0.6f, -0.6f), new Vector2(-3f, 2f) })
                    {
                        points.Add(at + d);
                    }

                    // Just inside the corner in the rectangle's own space, where the rounding of the test decides.
                    if (along == 0f)
                    {
                        var r = g.RectTransform.Rect;
                        // Points from corner k to the inside and is scaled by the size, so f is a
                        // share of the rectangle: for the 200 wide parent, 1e-6 is 0.0002 units
                        // and 1e-3 is 0.2.
                        var inward = new Vector2(k is 0 or 1 ? 1f : -1f, k is 0 or 3 ? 1f : -1f) * new Vector2(r.Width, r.Height);
                        var local = new Vector2(k is 0 or 1 ? r.XMin : r.XMax, k is 0 or 3 ? r.YMin : r.YMax);
                        foreach (float f in new[] { 1e-6f, 1e-5f, 1e-4f, 1e-3f })
                        {
                            // The canvas is tested without a camera, so the x and y of the world
                            // position serve directly as the screen point.
                            var w = Vector3.Transform(new Vector3(local + (inward * f), 0f), g.Transform.LocalToWorldMatrix);
                            points.Add(new Vector2(w.X, w.Y));
                        }
                    }

                    // The nearest floats around the point on all sides.
                    foreach (var x in new[] { MathF.BitDecrement(at.X), at.X, MathF.BitIncrement(at.X) })
                    {
                        // Three values on each axis give nine points, the exact one among them.
                        foreach (var y in new[] { MathF.BitDecrement(at.Y), at.Y, MathF.BitIncrement(at.Y) })
                        {
                            points.Add(new Vector2(x, y));
                        }
                    }
                }
            }
        }

        var hits = new List<RaycastResult>();
        foreach (var p in points)
        {
            // The list is reused for all points, so it is emptied to keep each comparison to one
            // point.
            hits.Clear();
            _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = p }, hits);
            // The expected names come from the full test on the live transforms. Both sides are
            // sorted, as only the set of elements matters here and not which lies on top.
            var expected = graphics.Where(g => RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, p, null)).Select(g => g.SceneObject.Name).Order();
            Assert.Equal(expected, hits.Select(h => h.SceneObject!.Name).Order());
        }

        // Makes sure some points do hit, since empty lists would match everywhere. Only the parent
        // is asked, because the child can be flat or tiny.
        Assert.Contains(points, p => RectTransformUtility.RectangleContainsScreenPoint(parent.RectTransform, p, null));
    }


    /// <summary>
    /// Records one frame as two texts, the draw commands and the names hit on a grid over the
    /// screen, and then checks each kept placement against its live transform.
    /// </summary>
    private (string Draw, string Hits) PlacedFrame()
    {
        var list = _ui.Draw();
        var draw = string.Join("\n", list.Commands);
        var text = new System.Text.StringBuilder();
        var hits = new List<RaycastResult>();
        // A step of 25 is finer than the smallest element, 40 by 40, so each is sampled. On a
        // screen of 1334 by 750 this makes 54 columns and 30 rows, 1620 hit tests.
        for (float x = 0f; x < Screen.Width; x += 25f)
        {
            for (float y = 0f; y < Screen.Height; y += 25f)
            {
                hits.Clear();
                _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = new Vector2(x, y) }, hits);
                text.Append('\n').Append(x).Append(',').Append(y).Append(':').AppendJoin(",", hits.Select(h => h.SceneObject!.Name));
            }
        }

        var order = _ui.Canvas.TreeOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var t = order.TransformAt(i);
            // Compared without tolerance: a kept value has to be the very one the transform gives
            // now, bit for bit or as an equal float, so one computed along another route would
            // fail.
            Assert.Equal(t.LocalToWorldMatrix, order.World(i));
            // Taken by reference, so the entry is read in place and no copy of it is made.
            ref readonly var hit = ref order.Hit(i);
            Assert.Equal(t.WorldToLocalMatrix, hit.WorldToLocal);
            Assert.Equal(t.Position, hit.Origin);
            Assert.Equal(t.TransformDirection(Vector3.UnitZ), hit.Normal);
            // The cast expects each element in the canvas order to have a RectTransform and throws
            // otherwise.
            Assert.Equal(((RectTransform)t).Rect, hit.Rect);
        }

        return (draw, text.ToString());
    }

    // Drawing keeps each element's commands while nothing they were made from changed; every change between two
    // frames must draw the next frame exactly as drawing it from scratch does.
    [Theory]
    [InlineData("image colour")]
    [InlineData("text")]
    [InlineData("renderer tint")]
    [InlineData("renderer alpha")]
    [InlineData("cull")]
    [InlineData("own material")]
    [InlineData("tag of the material in use")]
    [InlineData("group alpha")]
    [InlineData("hidden by its group, then shown")]
    [InlineData("drawn, hidden by its group, then shown again")]
    [InlineData("moved")]
    [InlineData("sprite")]
    [InlineData("mesh emptied by its renderer")]
    [InlineData("frame height")]
    [InlineData("glyph atlas emptied")]
    [InlineData("mesh effect added")]
    [InlineData("colour inside a nested canvas")]
    [InlineData("texture a graphic answers itself")]
    [InlineData("a command drawn before the canvas")]
    [InlineData("list reset twice")]
    [InlineData("drawn into another list in between")]
    [InlineData("sprite texture reloaded at another size")]
    [InlineData("moved to another canvas")]
    [InlineData("renderer material slot")]
    public void DrawInputChangeBetweenFrames_DrawsAsFromScratch(string change)
    {
        var root = _ui.Canvas.Transform;
        var image = UiScene.Add<Image>("Image", root, new Vector2(-200f, 0f), new Vector2(300f, 100f));
        var tagged = UiScene.Add<Image>("Tagged", root, new Vector2(0f, 200f), new Vector2(100f, 100f));
        // A material of its own, so a tag set on it changes Tagged alone until a case shares it
        // with another element.
        tagged.Material = new Material(new Shader("UI/Tagged", [], 3000));
        var group = UiScene.Add<CanvasGroup>("Group", root, Vector2.Zero, new Vector2(10f, 10f));
        var label = UiScene.Add<Engine.UI.Text>("Label", group.Transform, new Vector2(100f, -100f), new Vector2(300f, 60f));
        label.TextValue = "Kept";
        var filler = UiScene.Add<Engine.UI.Text>("Filler", root, new Vector2(0f, -300f), new Vector2(100f, 20f));
        // Lets the huge text of the atlas case run past its 100 by 20 box. Until then the filler
        // has no text set.
        filler.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var sprite = Sprite.Create(new Texture2D(8, 8), new Vector4(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));
        var own = UiScene.Add<OwnTextureGraphic>("Own", root, new Vector2(-400f, -200f), new Vector2(50f, 50f));
        var clip = UiScene.Add<Image>("Clip", root, new Vector2(400f, 200f), new Vector2(80f, 80f));
        // The child is 120 wide in a mask of 80, so the frame also contains clipped drawing that
        // must be repeated faithfully.
        clip.SceneObject.AddComponent<RectMask2D>();
        UiScene.Add<Image>("Clipped", clip.Transform, Vector2.Zero, new Vector2(120f, 40f)).Color = Color.Gray;
        // A local copy, so the frame height can change in one case without resizing the screen and
        // laying out the canvas again.
        int height = Screen.Height;
        bool drawFirst = false;
        bool resetTwice = false;

        // A sprite's texture, and a second canvas an element can move to.
        var spriteTexture = new Texture2D(4, 4);
        var spriteImage = UiScene.Add<Image>("SpriteImage", root, new Vector2(-300f, 250f), new Vector2(40f, 40f));
        spriteImage.Sprite = Sprite.Create(spriteTexture, new Vector4(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));
        var other = UiScene.NewCanvas("Other", 5);
        UiScene.Add<Image>("InOther", other.Transform, new Vector2(100f, 300f), new Vector2(30f, 30f));

        // One list, reset each frame as the loop does: commands left in it from the frame before are reused.
        var list = new DrawList();

        // Elements shared with a nested canvas drawn inline.
        Image? nestedImage = null;
        // Built for this case only. OverrideSorting stays unset, so the nested canvas is drawn
        // within its parent's run of commands.
        if (change == "colour inside a nested canvas")
        {
            var nested = UiScene.Add<Canvas>("Nested", root, new Vector2(300f, 0f), new Vector2(100f, 100f));
            nestedImage = UiScene.Add<Image>("NestedImage", nested.Transform, Vector2.Zero, new Vector2(80f, 80f));
        }

        // Reads the flags and the height at each call, so a case changes the next frame just by
        // setting these locals. The same list is used throughout, which is what allows commands to
        // be reused.
        string Frame()
        {
            Canvas.ForceUpdateCanvases();
            list.Reset();
            if (resetTwice)
            {
                list.Reset();
            }

            if (drawFirst)
            {
                // One extra command at the front moves all later ones by a place, so commands kept
                // by position no longer line up.
                list.FillRect(new DrawRect(0f, 0f, 10f, 10f), DrawColor.White);
            }

            UIRenderer.BuildDrawList(list, Screen.Width, height);
            // The texture's id is added to each command's text, so that a swap to another texture
            // shows even when the geometry is the same.
            return string.Join("\n", list.Commands.Select(c => c + " " + c.Texture?.Id));
        }

        if (change == "drawn, hidden by its group, then shown again")
        {
            // The frame in between writes the next elements where the label's commands were.
            Frame();
        }

        if (change is "hidden by its group, then shown" or "drawn, hidden by its group, then shown again")
        {
            // Hides the label before the first recorded frame; the switch below sets alpha back to
            // 1, and the label must return complete.
            group.Alpha = 0f;
        }

        var before = Frame();
        switch (change)
        {
            case "image colour": image.Color = Color.Red; break;
            case "text": label.TextValue = "Changed"; break;
            case "renderer tint": image.CanvasRenderer.Color = Color.Gray; break;
            case "renderer alpha": image.CanvasRenderer.Alpha = 0.5f; break;
            case "cull": image.CanvasRenderer.Cull = true; break;
            // Two changes in one: the image joins the material of Tagged, and the tag set after
            // that must reach both elements.
            case "own material": image.Material = tagged.Material; tagged.Material!.SetOverrideTag("Blend", "Additive"); break;
            case "tag of the material in use": tagged.Material!.SetOverrideTag("Blend", "Additive"); break;
            case "group alpha": group.Alpha = 0.25f; break;
            case "hidden by its group, then shown" or "drawn, hidden by its group, then shown again": group.Alpha = 1f; break;
            case "moved": image.RectTransform.AnchoredPosition = new Vector2(50f, 50f); break;
            case "sprite": image.Sprite = sprite; break;
            case "mesh emptied by its renderer": image.CanvasRenderer.Clear(); break;
            case "frame height": height = 500; break;
            case "mesh effect added": image.SceneObject.AddComponent<Outline>(); break;
            case "colour inside a nested canvas": nestedImage!.Color = Color.Red; break;
            case "texture a graphic answers itself": own.Texture = sprite.Texture; break;
            case "a command drawn before the canvas": drawFirst = true; break;
            // The colour changes too, because a second reset alone should leave the frame as it
            // was and the check for a difference would fail.
            case "list reset twice": resetTwice = true; image.Color = Color.Red; break;
            case "drawn into another list in between":
                // Drawing into another list must not spoil what is kept for the first one. The
                // colour change after it is there to make the next frame differ.
                UIRenderer.BuildDrawList(new DrawList(), Screen.Width, height);
                image.Color = Color.Red;
                break;
            // The sprite was cut from a 4 by 4 texture and its texture object stays the same; only
            // the size behind it becomes 2 by 2.
            case "sprite texture reloaded at another size": spriteTexture.LoadImage(new Texture2D(2, 2).EncodeToPng()); break;
            case "moved to another canvas": image.Transform.SetParent(other.Transform, false); break;
            // Goes straight to the renderer and not through the image's own Material, so the
            // graphic is not the one to report the change.
            case "renderer material slot": image.CanvasRenderer.SetMaterial(tagged.Material, 0); tagged.Material!.SetOverrideTag("Blend", "Additive"); break;
            case "glyph atlas emptied":
                // Large glyphs in one rebuild fill the atlas, which is emptied: the label's mesh goes stale.
                int generation = GlyphAtlas.Generation;
                filler.FontSize = 300;
                filler.TextValue = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
                // The rebuild is forced here, before the next frame, so the label's mesh is
                // already stale when that frame begins.
                Canvas.ForceUpdateCanvases();
                Assert.NotEqual(generation, GlyphAtlas.Generation);
                break;
        }

        // Kept or made afresh, each renderer records the frame that drew it.
        AssertNextAsFromScratch(before, Frame, () => Assert.All(_ui.Canvas.SceneObject.GetComponentsInChildren<CanvasRenderer>(), r => Assert.False(r.HasMoved)));
    }

    // What an image's texture comes from can change between the rebuild step and drawing: the next draw shows the
    // new texture on the mesh built before, as drawing from scratch does.
    [Theory]
    [InlineData("sprite")]
    [InlineData("override sprite")]
    [InlineData("raw image texture")]
    public void TextureSourceSetAfterRebuildStep_DrawsAsFromScratch(string change)
    {
        var root = _ui.Canvas.Transform;
        var image = UiScene.Add<Image>("Image", root, new Vector2(-200f, 0f), new Vector2(300f, 100f));
        var raw = UiScene.Add<RawImage>("Raw", root, new Vector2(200f, 0f), new Vector2(100f, 100f));
        var sprite = Sprite.Create(new Texture2D(8, 8), new Vector4(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));

        string Frame()
        {
            // A new list for each frame, and no call to ForceUpdateCanvases as in the other tests:
            // calling it would rebuild the meshes and hide the situation under test.
            var list = new DrawList();
            UIRenderer.BuildDrawList(list, Screen.Width, Screen.Height);
            return string.Join("\n", list.Commands.Select(c => c + " " + c.Texture?.Id));
        }

        // The only rebuild in this test. The changes below come after it, so drawing has to pick
        // up the new texture by itself.
        Canvas.ForceUpdateCanvases();
        var before = Frame();
        switch (change)
        {
            case "sprite": image.Sprite = sprite; break;
            case "override sprite": image.OverrideSprite = sprite; break;
            case "raw image texture": raw.Texture = sprite.Texture; break;
        }

        AssertNextAsFromScratch(before, Frame);
    }

    // Kept commands name the draw texture of a sprite's texture: new pixels are uploaded to it by the next draw,
    // and a released one is refused as drawing from scratch refuses it.
    [Fact]
    public void SpriteTexturePixelsOrRelease_SeenByTheNextDraw()
    {
        var texture = new Texture2D(2, 2);
        var image = UiScene.Add<Image>("Image", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        image.Sprite = Sprite.Create(texture, new Vector4(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f));
        // The image is the only textured element, so Single finds its command and would fail if a
        // second one appeared.
        var drawn = _ui.Draw().Commands.Single(c => c.Texture is not null).Texture!;
        // Draws once more with nothing changed, so the next check starts from commands that had
        // the chance to be kept.
        _ui.Draw();

        // Four pixels of four bytes each, 16 bytes for the 2 by 2 texture.
        byte[] red = [.. Enumerable.Repeat<byte[]>([255, 0, 0, 255], 4).SelectMany(p => p)];
        texture.SetPixels32(red);
        texture.Apply();
        // The draw texture must be the same object with new pixels, since kept commands still name
        // it.
        Assert.Same(drawn, _ui.Draw().Commands.Single(c => c.Texture is not null).Texture);
        Assert.Equal(red, drawn.Pixels);

        drawn.Release();
        // Kept commands must not get past the release: the draw has to look at the texture again
        // and throw.
        Assert.Throws<ObjectDisposedException>(() => _ui.Draw());
    }

    // A hit test that changes the tree and hits again from inside the first: the inner one sees the change, the
    // outer one finishes the order it began with.
    [Fact]
    public void HitFromInsideHit_AfterTreeChange_WalksBothOrders()
    {
        var root = _ui.Canvas.Transform;
        var first = UiScene.Add<ReentrantGraphic>("First", root, Vector2.Zero, new Vector2(100f, 100f));
        var second = UiScene.Add<Image>("Second", root, Vector2.Zero, new Vector2(100f, 100f));
        var pointer = new PointerEventData(_ui.Events) { Position = new Vector2(667f, 375f) };
        var inner = new List<RaycastResult>();
        first.OnHit = () =>
        {
            // Cleared first, because the inner hit test reaches this same graphic and would
            // otherwise call itself without end.
            first.OnHit = null;
            // Second lies after First in the walk, so it is switched off before the outer hit test
            // has come to it.
            second.SceneObject.SetActive(false);
            _ui.Events.RaycastAll(pointer, inner);
        };
        var outer = new List<RaycastResult>();
        Canvas.ForceUpdateCanvases();
        _ui.Events.RaycastAll(pointer, outer);

        // The inner walk starts after the change and so no longer finds Second.
        Assert.Equal(["First"], inner.Select(h => h.SceneObject!.Name));
        // The outer walk still reports Second, inactive by now, as it goes through the order it
        // started with. The topmost element is listed first.
        Assert.Equal(["Second", "First"], outer.Select(h => h.SceneObject!.Name));
    }

    // Moves another element (one after it in the walk) from inside a hit test, once: the rest of that walk must
    // see it where it went.
    private sealed class MovingGraphic : Graphic
    {
        /// <summary>
        /// Set by a test to arm the move; the first hit test uses it up.
        /// </summary>
        public RectTransform? Move { get; set; }

        /// <summary>
        /// Not null once the move has happened. The placement test reads it to know that the frame
        /// was drawn before the move and its drawing cannot be compared.
        /// </summary>
        public RectTransform? Moved { get; private set; }

        public override bool Raycast(Vector2 screenPoint, IUICamera? eventCamera)
        {
            if (Move is { } t)
            {
                // Disarmed before moving, so the many later points of the grid leave the element
                // where it went.
                Move = null;
                Moved = t;
                t.AnchoredPosition = new Vector2(-600f, -300f);
            }

            // The mover's own answer is not altered; it only acts before giving it.
            return base.Raycast(screenPoint, eventCamera);
        }
    }

    // Answers a texture set without telling anyone.
    private sealed class OwnTextureGraphic : Graphic
    {
        /// <summary>
        /// A plain property: setting it marks nothing as changed, so drawing sees a new texture
        /// only by asking MainTexture again.
        /// </summary>
        public Texture? Texture { get; set; }

        public override Texture? MainTexture => Texture;
    }

    /// <summary>
    /// Runs a callback from inside the hit test and then answers as usual, which lets a test change
    /// the tree or start another hit test in the middle of a walk.
    /// </summary>
    private sealed class ReentrantGraphic : Graphic
    {
        public Action? OnHit { get; set; }

        public override bool Raycast(Vector2 screenPoint, IUICamera? eventCamera)
        {
            OnHit?.Invoke();
            return base.Raycast(screenPoint, eventCamera);
        }
    }
}
