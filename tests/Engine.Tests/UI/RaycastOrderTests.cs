/*
 * Checks which objects a raycast through the event system returns and how it sorts them: by canvas
 * order, by depth within a canvas, and by distance for physics hits. RaycastAt returns the hits
 * for a screen point front to back, and the tests compare their names. Physics is replaced by a
 * provider that returns a fixed list of hits, so only the sorting is under test. UI elements are
 * centred on (667, 375) unless an offset is given.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RaycastOrderTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose()
    {
        // The provider is static, so without this reset its hits would turn up in later tests.
        PhysicsRaycaster.Provider = null;
        _ui.Dispose();
    }

    private List<RaycastResult> RaycastAt(float x, float y)
    {
        var results = new List<RaycastResult>();
        _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = new Vector2(x, y) }, results);
        return results;
    }

    [Fact]
    public void RaycastAll_TwoCanvases_HigherSortOrderFirstThenDepth()
    {
        var top = UiScene.NewCanvas("Top", 5);
        UiScene.Add<Image>("LowCanvas", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        UiScene.Add<Image>("TopBack", top.Transform, Vector2.Zero, new Vector2(100f, 100f));
        UiScene.Add<Image>("TopFront", top.Transform, Vector2.Zero, new Vector2(100f, 100f));
        // Covers x 1042 to 1092, so it belongs to the top canvas but must be missing from the
        // result.
        UiScene.Add<Image>("Elsewhere", top.Transform, new Vector2(400f, 0f), new Vector2(50f, 50f));
        Canvas.ForceUpdateCanvases();
        var names = RaycastAt(667f, 375f).Select(r => r.SceneObject!.Name).ToList();
        Assert.Equal(["TopFront", "TopBack", "LowCanvas"], names);
    }

    [Fact]
    public void RaycastAll_ChildDrawnAfterParent_HasHigherDepth()
    {
        var parent = UiScene.Add<Image>("Parent", _ui.Canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        UiScene.Add<Image>("Child", parent.Transform, Vector2.Zero, new Vector2(50f, 50f));
        // Drawn last, but 300 pixels to the right, so being on top in draw order does not make it
        // a hit.
        UiScene.Add<Image>("Sibling", _ui.Canvas.Transform, new Vector2(300f, 0f), new Vector2(50f, 50f));
        var hits = RaycastAt(667f, 375f);
        Assert.Equal(["Child", "Parent"], hits.Select(r => r.SceneObject!.Name));
        Assert.True(hits[0].Depth > hits[1].Depth);
    }

    [Fact]
    public void RaycastAll_PhysicsHits_AfterOverlayByDistanceThenIndex()
    {
        UiScene.Add<Image>("Ui", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var far1 = new SceneObject("Far1");
        var far2 = new SceneObject("Far2");
        var near = new SceneObject("Near");
        // Near is listed last but is closest, so it must move to the front of the physics hits.
        // Far1 and Far2 tie at distance 5 and keep the order in which the provider gave them.
        PhysicsRaycaster.Provider = new FakePhysics([new(far1, 5f, Vector3.Zero, Vector3.UnitZ), new(far2, 5f, Vector3.Zero, Vector3.UnitZ), new(near, 3f, Vector3.Zero, Vector3.UnitZ)]);
        var pr = new SceneObject("Cam").AddComponent<PhysicsRaycaster>();
        pr.Camera = new FakeCamera();
        var names = RaycastAt(667f, 375f).Select(r => r.SceneObject!.Name).ToList();
        // The overlay image precedes the physics hits, including the nearest.
        Assert.Equal(["Ui", "Near", "Far1", "Far2"], names);
    }

    [Fact]
    public void RaycastAll_OutsideMask_ChildNotHit()
    {
        var mask = UiScene.Add<Mask>("Mask", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        mask.SceneObject.AddComponent<Image>();
        UiScene.Add<Image>("Wide", mask.Transform, Vector2.Zero, new Vector2(600f, 100f));
        Assert.Equal(["Wide", "Mask"], RaycastAt(667f, 375f).Select(r => r.SceneObject!.Name));
        // Wide reaches from x 367 to 967, so this point is inside it but outside the mask, which
        // ends at 717.
        Assert.Empty(RaycastAt(867f, 375f));
    }

    /// <summary>
    /// Ignores the ray, distance limit and layer mask and adds the same hits for each query.
    /// </summary>
    private sealed class FakePhysics(List<PhysicsHit> hits) : IPhysicsRaycastProvider
    {
        public void RaycastAll(Ray ray, float maxDistance, int layerMask, List<PhysicsHit> into) => into.AddRange(hits);
    }

    /// <summary>
    /// Passes points through unchanged, since the fixed physics hits do not depend on where the ray
    /// goes.
    /// </summary>
    private sealed class FakeCamera : IUICamera
    {
        public Rect PixelRect => new(0f, 0f, 1334f, 750f);

        public float Depth => 0f;

        public Quaternion Rotation => Quaternion.Identity;

        public Vector3 WorldToScreenPoint(Vector3 world) => world;

        public Vector3 ScreenToWorldPoint(Vector3 screen) => screen;

        public Ray ScreenPointToRay(Vector2 screen) => new(new Vector3(screen, -10f), Vector3.UnitZ);
    }
}
